namespace Quillrun.Engine;

/// <summary>
/// Time-stamped lines to a file and to standard error. The previous run's file is kept beside it
/// as "-prev", so a crash is still readable after a restart. A log that cannot be written never
/// stops the app. Without a path the lines go to standard error alone.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter? _file;
    private readonly TextWriter _stderr;

    public FileLog(string? path, TextWriter? stderr = null)
    {
        Path = path;
        _stderr = stderr ?? Console.Error;
        if (path is null) return;
        try
        {
            KeepPrevious(path);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _stderr.WriteLine($"log file {path} cannot be written: {e.Message}");
        }
    }

    public string? Path { get; }

    public void Write(string line)
    {
        var stamped = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}";
        lock (_gate)
        {
            try { _file?.WriteLine(stamped); }
            catch (IOException) { }
            _stderr.WriteLine(stamped);
        }
    }

    public void Dispose()
    {
        lock (_gate) _file?.Dispose();
    }

    private static void KeepPrevious(string path)
    {
        if (!File.Exists(path)) return;
        // Appending to a pipe would wait for a reader for ever.
        RegularFile.Check(path);
        var previous = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? "",
            System.IO.Path.GetFileNameWithoutExtension(path) + "-prev" + System.IO.Path.GetExtension(path));
        File.Move(path, previous, overwrite: true);
    }
}
