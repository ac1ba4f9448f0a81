using Quillrun.Engine;

namespace Quillrun.Tests.UserDataStore;

/// <summary>
/// Storage in a fresh temporary directory, with the same atomic replace as the app's: a temporary
/// file beside the target, flushed to disk, then one rename. Writes can be made to fail part way.
/// </summary>
public sealed class DirectoryStorage : IStorage, IDisposable
{
    public DirectoryStorage() => DataDirectory = Directory.CreateTempSubdirectory("quillrun-userdata-").FullName;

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

    public bool Exists(string path) => File.Exists(path);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
    public void WriteAllBytes(string path, byte[] bytes) => File.WriteAllBytes(path, bytes);
    public void Delete(string path) => File.Delete(path);
    public void Move(string from, string to)
    {
        if (MoveFailure is { } failure) throw failure;
        File.Move(from, to);
    }

    public void ReplaceAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                if (WriteFailure is { } failure)
                {
                    stream.Write(bytes[..Math.Min(FailAfterBytes, bytes.Length)]);
                    stream.Flush(flushToDisk: true);
                    throw failure;
                }
                stream.Write(bytes);
                stream.Flush(FlushToDisk);
            }
            File.Move(temp, path, overwrite: true);
            Replacements++;
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }

    public void Dispose() => Directory.Delete(DataDirectory, recursive: true);
}
