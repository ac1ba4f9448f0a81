namespace Quillrun.Engine;

/// <summary>Keeps every line in memory, for tests to read back.</summary>
public sealed class MemoryLog : ILog
{
    private readonly object _gate = new();
    private readonly List<string> _lines = new();

    public void Write(string line)
    {
        lock (_gate) _lines.Add(line);
    }

    /// <summary>A copy of the lines written so far, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
