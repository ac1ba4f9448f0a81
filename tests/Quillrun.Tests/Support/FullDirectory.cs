using System.Diagnostics;

namespace Quillrun.Tests.Support;

/// <summary>
/// A directory in which writing a new file fails part way: as root a tiny file system that fills
/// up (permissions do not stop root), otherwise a directory without write permission.
/// </summary>
public sealed class FullDirectory : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly bool _mounted;

    /// <param name="sizeKiB">The file system's size: room enough for what the test puts in before it fills up.</param>
    public FullDirectory(int sizeKiB = 64)
    {
        if (Environment.UserName == "root")
        {
            Run("mount", $"-t tmpfs -o size={sizeKiB}k quillrun-test {_dir.Path}");
            _mounted = true;
        }
    }

    public string Path => _dir.Path;

    /// <summary>After this nothing in the directory can be created, moved or deleted.</summary>
    public void MakeReadOnly()
    {
        if (_mounted) Run("mount", $"-o remount,ro {_dir.Path}");
        else if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    /// <summary>Call after putting the files that must survive in place.</summary>
    public void Fill()
    {
        if (_mounted) System.IO.File.WriteAllBytes(System.IO.Path.Combine(Path, "filler"), new byte[60 * 1024]);
        else if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    public void Dispose()
    {
        if (_mounted) Run("umount", _dir.Path);
        else if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        _dir.Dispose();
    }

    private static void Run(string command, string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(command, arguments) { RedirectStandardError = true })!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{command} {arguments}: {error}");
    }
}
