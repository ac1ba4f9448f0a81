using System.Runtime.InteropServices;

namespace Quillrun.Engine;

/// <summary>
/// Storage in a real directory. Relative paths are taken inside <see cref="DataDirectory"/>; rooted
/// paths are used as they are.
/// </summary>
public class FileStorage : IStorage, IDisposable
{
    private readonly Dictionary<string, FileStream> _locks = new();

    public FileStorage(string dataDirectory, ILog? log = null)
    {
        DataDirectory = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDirectory));
        Directory.CreateDirectory(DataDirectory);
        Log = log;
    }

    public string DataDirectory { get; }

    /// <summary>Where failures that need no answer are noted; set late where the log lives in this folder.</summary>
    public ILog? Log { get; set; }

    public bool Exists(string path) => File.Exists(Resolve(path));

    public byte[] ReadAllBytes(string path)
    {
        using var file = OpenRead(path);
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Opens only a regular file: a pipe, a device or a socket would block the caller or never end.</summary>
    /// <exception cref="NotAFileException">Something other than a regular file is at the path; it is not opened.</exception>
    public Stream OpenRead(string path)
    {
        var full = Resolve(path);
        RegularFile.Check(full);
        return new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
    }

    public void WriteAllBytes(string path, byte[] bytes) => File.WriteAllBytes(Resolve(path), bytes);

    public void Delete(string path) => File.Delete(Resolve(path));

    /// <summary>Moves a file, replacing <paramref name="to"/> when it exists.</summary>
    public void Move(string from, string to) => File.Move(Resolve(from), Resolve(to), overwrite: true);

    public IReadOnlyList<string> FindFiles(string pattern) =>
        Directory.EnumerateFiles(DataDirectory, pattern, SearchOption.TopDirectoryOnly).Select(p => Path.GetFileName(p)).ToList();

    /// <summary>
    /// The lock is the operating system's (an exclusive share mode, flock on Unix), so a process
    /// that dies releases it. Taking it again through the same storage succeeds.
    /// </summary>
    public bool TryLock(string path)
    {
        var full = Resolve(path);
        if (_locks.ContainsKey(full)) return true;
        try
        {
            _locks[full] = new FileStream(full, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return false;
        }
    }

    // A lock held elsewhere reports the would-block error (EWOULDBLOCK on Linux and macOS, a sharing
    // violation on Windows); any other failure, such as a read-only folder, is not a running copy.
    private static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    /// <summary>
    /// The old file stays whole until the new one is complete on disk: a crash or a full disk never
    /// leaves a half-written file behind. Every failure surfaces as <see cref="IOException"/>, with
    /// the temporary file removed.
    /// </summary>
    public void ReplaceAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        // A link into a backup or sync folder stays a link: its target is replaced, in the target's own folder.
        var target = FinalTarget(Resolve(path));
        var temp = $"{target}.tmp-{Guid.NewGuid():N}";
        try
        {
            using (var stream = CreateTemporary(temp))
            {
                stream.Write(bytes);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            Rename(temp, target);
        }
        catch (Exception e)
        {
            // A file-size limit shows as ArgumentOutOfRangeException; no failure may escape as anything but IOException.
            TryDelete(temp);
            if (e is IOException) throw;
            throw new IOException($"cannot replace {target}: {e.Message}", e);
        }
        SyncDirectory(Path.GetDirectoryName(target)!);
    }

    /// <summary>Where the new content is written before the rename; tests put failures here.</summary>
    protected virtual Stream CreateTemporary(string path) =>
        new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    protected virtual void Rename(string from, string to) => File.Move(from, to, overwrite: true);

    /// <summary>Makes a rename survive a power loss. The new file is already whole, so a failure here is only logged.</summary>
    private void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        var fd = Posix.open(directory, Posix.ReadOnly);
        var failed = fd < 0 || Posix.fsync(fd) != 0;
        var error = Marshal.GetLastPInvokeErrorMessage();
        if (fd >= 0) Posix.close(fd);
        if (failed) Log?.Write($"could not sync {directory} after replacing a file: {error}");
    }

    private string Resolve(string path) => Path.Combine(DataDirectory, path);

    private static string FinalTarget(string path)
    {
        try
        {
            var file = new FileInfo(path);
            return file.LinkTarget is null ? path : file.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot follow the link {path}: {e.Message}", e);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        foreach (var held in _locks.Values) held.Dispose();
        _locks.Clear();
        GC.SuppressFinalize(this);
    }

    private static class Posix
    {
        public const int ReadOnly = 0;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
