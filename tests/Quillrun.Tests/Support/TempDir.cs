namespace Quillrun.Tests.Support;

/// <summary>A data directory that outlives several app starts and is deleted at the end of the test.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("quillrun-test-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }

    public static implicit operator string(TempDir dir) => dir.Path;
}
