using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Quillrun.Tests.Support;

/// <summary>Named pipes, made for real: opening one for reading waits for a writer.</summary>
public static class Fifo
{
    public static void Make(string path)
    {
        if (mkfifo(path, 0b110_110_110) != 0) throw new IOException($"mkfifo {path}: error {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Runs <paramref name="work"/> on a thread of its own and fails if it has not returned in time, as a hung open would not.</summary>
    public static T WithinSeconds<T>(int seconds, Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(seconds)), $"still blocked after {seconds} s");
        if (failure is not null) ExceptionDispatchInfo.Throw(failure);
        return result;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}

/// <summary>
/// Work done with the file permissions of another user ("nobody"). As root, whom permissions do not
/// stop, it runs on a thread of its own whose file-system user and group are nobody's: the kernel
/// then drops root's overriding of permissions for that thread alone. As anyone else it runs as it
/// is, and a file of mode 000 or another owner keeps it out already.
/// </summary>
public static class OtherUser
{
    public const uint Nobody = 65534;

    private static readonly bool IsRoot = OperatingSystem.IsLinux() && geteuid() == 0;

    /// <summary>Opens <paramref name="folder"/> (a test's own) to every user, as a shared data folder would be.</summary>
    public static void Share(string folder) =>
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);

    /// <summary>Makes <paramref name="path"/> a file that other user may not read or write: root's, mode 600.</summary>
    public static void KeepOut(string path) =>
        File.SetUnixFileMode(path, IsRoot ? UnixFileMode.UserRead | UnixFileMode.UserWrite : UnixFileMode.None);

    public static T Run<T>(Func<T> work)
    {
        if (!IsRoot) return work();
        return Fifo.WithinSeconds(120, () =>
        {
            setfsgid(Nobody);
            setfsuid(Nobody);
            if (setfsuid(uint.MaxValue) != Nobody) throw new InvalidOperationException("setfsuid did not take");
            return work();
        });
    }

    public static void Run(Action work) => Run(() =>
    {
        work();
        return 0;
    });

    [DllImport("libc")]
    private static extern uint geteuid();

    // Both return the previous id; an id of -1 changes nothing and so reads the current one.
    [DllImport("libc")]
    private static extern uint setfsuid(uint uid);

    [DllImport("libc")]
    private static extern uint setfsgid(uint gid);
}
