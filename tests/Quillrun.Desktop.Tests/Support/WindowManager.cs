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
        var start = new ProcessStartInfo("openbox") { RedirectStandardError = true, RedirectStandardOutput = true };
        if (display is not null) start.Environment["DISPLAY"] = display;
        start.ArgumentList.Add("--sm-disable");
        _process = Process.Start(start)!;
        _process.ErrorDataReceived += (_, _) => { };
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
        // openbox takes the screen within a moment; one that exits at once found a manager already running.
        Thread.Sleep(500);
        if (_process.HasExited) _process = null;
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
