using System.Runtime.InteropServices;

namespace Quillrun.Engine;

/// <summary>Something other than a regular file (a pipe, a device, a socket, a folder) where a file was expected.</summary>
public sealed class NotAFileException(string path, string kind) : IOException($"{path} is not a file but {kind}")
{
    public string Kind { get; } = kind;
}

/// <summary>
/// Tells a regular file from the rest without opening it: opening a pipe blocks until a writer comes,
/// and reading a device may never end. The type is read with statx, whose layout is the same on
/// every Linux architecture; elsewhere only folders are told apart.
/// </summary>
public static class RegularFile
{
    /// <exception cref="NotAFileException">The path names something that is not a regular file.</exception>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    public static void Check(string path)
    {
        if (Kind(path) is { } kind) throw new NotAFileException(path, kind);
    }

    /// <summary>What the path names when that is not a regular file (following links); null for a regular file.</summary>
    public static string? Kind(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!OperatingSystem.IsLinux()) return null;
        Span<byte> buffer = stackalloc byte[256];
        int result;
        unsafe
        {
            fixed (byte* b = buffer) result = Posix.statx(AtFdCwd, path, 0, StatxType, b);
        }
        if (result != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == ENOENT) throw new FileNotFoundException($"{path} does not exist", path);
            // A kernel without statx, or a path that cannot be looked at: the open that follows says why.
            return null;
        }
        var mode = BitConverter.ToUInt16(buffer[ModeOffset..]) & 0xF000;
        return mode switch
        {
            0x8000 => null,
            0x1000 => "a pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            0x4000 => "a folder",
            _ => "not a regular file",
        };
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    private const int ModeOffset = 28;
    private const int ENOENT = 2;

    private static unsafe class Posix
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);
    }
}
