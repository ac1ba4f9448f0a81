using Quillrun.Engine;

namespace Quillrun.Tests.UserDataStore;

/// <summary>
/// The app's file storage in a fresh temporary directory, with failures a test can switch on:
/// writes that stop part way and moves that are refused.
/// </summary>
public sealed class DirectoryStorage : IStorage, IDisposable
{
    private readonly FileStorage _files;

    public DirectoryStorage()
    {
        DataDirectory = Directory.CreateTempSubdirectory("quillrun-userdata-").FullName;
        _files = new FileStorage(DataDirectory);
    }

    public string DataDirectory { get; }

    /// <summary>When set, the next writes throw this after <see cref="FailAfterBytes"/> bytes have reached the disk.</summary>
    public Exception? WriteFailure { get; set; }
    public int FailAfterBytes { get; set; }

    /// <summary>When set, moves throw this.</summary>
    public Exception? MoveFailure { get; set; }

    /// <summary>Off only where thousands of saves would wait for the disk.</summary>
    public bool FlushToDisk { get; set; } = true;

    public int Replacements { get; private set; }

    public string PathOf(string name) => DataDirectory + "/" + name;

    public bool Exists(string path) => _files.Exists(path);
    public byte[] ReadAllBytes(string path) => _files.ReadAllBytes(path);
    public void WriteAllBytes(string path, byte[] bytes) => _files.WriteAllBytes(path, bytes);
    public void Delete(string path) => _files.Delete(path);
    public void Move(string from, string to)
    {
        if (MoveFailure is { } failure) throw failure;
        File.Move(from, to);
    }

    public void ReplaceAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        if (WriteFailure is { } failure) FailPartWay(path, bytes, failure);
        if (FlushToDisk) _files.ReplaceAtomically(path, bytes);
        else
        {
            File.WriteAllBytes(path + ".tmp", bytes.ToArray());
            File.Move(path + ".tmp", path, overwrite: true);
        }
        Replacements++;
    }

    /// <summary>What a full disk does to a replace: some bytes reach the temporary file, then the write throws.</summary>
    private void FailPartWay(string path, ReadOnlySpan<byte> bytes, Exception failure)
    {
        var temp = path + ".tmp";
        try
        {
            using var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
            stream.Write(bytes[..Math.Min(FailAfterBytes, bytes.Length)]);
            stream.Flush(flushToDisk: true);
        }
        finally
        {
            File.Delete(temp);
        }
        throw failure;
    }

    public void Dispose() => Directory.Delete(DataDirectory, recursive: true);
}
