using System.Diagnostics;

namespace Quillrun.Desktop.Tests.Support;

/// <summary>
/// An openbox window manager on the test display for the life of the object, as a desktop has one:
/// it reparents, focuses and decorates windows, and some faults only show under it.
/// </summary>
public sealed class WindowManager : IDisposable
{
    private readonly Process? _process;

    public WindowManager(string? display = null)
    {
        // A manager already on the screen keeps it; a second openbox would exit at once.
        if (IsManaged(display)) return;
        var start = new ProcessStartInfo("openbox") { RedirectStandardError = true, RedirectStandardOutput = true };
        if (display is not null) start.Environment["DISPLAY"] = display;
        start.ArgumentList.Add("--sm-disable");
        _process = Process.Start(start)!;
        _process.ErrorDataReceived += (_, _) => { };
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
        // Windows opened before openbox holds the screen would be taken over midway, on a loaded machine after a click.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!IsManaged(display))
        {
            if (_process.HasExited) throw new InvalidOperationException($"openbox exited with {_process.ExitCode}");
            if (DateTime.UtcNow > until) throw new TimeoutException("openbox did not take the screen");
            Thread.Sleep(50);
        }
    }

    /// <summary>Whether a window manager holds the screen: the root names its live check window.</summary>
    private static bool IsManaged(string? display)
    {
        var (code, output) = X11.RunOn(display, "xprop", "-root", "_NET_SUPPORTING_WM_CHECK");
        if (code != 0 || output.Split('#') is not [_, var id]) return false;
        return X11.RunOn(display, "xprop", "-id", id.Trim(), "_NET_WM_NAME").output.Contains("_NET_WM_NAME(UTF8_STRING) =", StringComparison.Ordinal);
    }

    public void Dispose()
    {
        if (_process is null) return;
        // A polite end: openbox gives its windows back to the root before it goes.
        Process.Start("kill", ["-TERM", _process.Id.ToString()])!.WaitForExit();
        if (!_process.WaitForExit(5000)) _process.Kill();
        _process.Dispose();
    }
}
