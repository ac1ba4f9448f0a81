namespace Quillrun.Engine;

/// <summary>
/// Storage in a real directory. Relative paths are taken inside <see cref="DataDirectory"/>; rooted
/// paths are used as they are.
/// </summary>
public sealed class FileStorage : IStorage
{
    public FileStorage(string dataDirectory)
    {
        DataDirectory = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDirectory));
        Directory.CreateDirectory(DataDirectory);
    }

    public string DataDirectory { get; }

    public bool Exists(string path) => File.Exists(Resolve(path));

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(Resolve(path));

    public void WriteAllBytes(string path, byte[] bytes) => File.WriteAllBytes(Resolve(path), bytes);

    public void Delete(string path) => File.Delete(Resolve(path));

    /// <summary>Moves a file, replacing <paramref name="to"/> when it exists.</summary>
    public void Move(string from, string to) => File.Move(Resolve(from), Resolve(to), overwrite: true);

    /// <summary>
    /// The old file stays whole until the new one is complete on disk: a crash or a full disk never
    /// leaves a half-written file behind. Failures surface as <see cref="IOException"/>.
    /// </summary>
    public void ReplaceAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var target = Resolve(path);
        var temp = $"{target}.tmp-{Guid.NewGuid():N}";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (e is IOException) throw;
            throw new IOException($"cannot replace {target}: {e.Message}", e);
        }
    }

    private string Resolve(string path) => Path.Combine(DataDirectory, path);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
