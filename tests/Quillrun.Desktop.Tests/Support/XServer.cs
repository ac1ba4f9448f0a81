/*
 * Runs a private Xvfb process and passes its display to the X11 helpers, so their tools talk to
 * this server instead of the one in $DISPLAY. The constructor blocks until the server has reported
 * its display number, and Dispose kills the process.
 */
using System.Diagnostics;

namespace Quillrun.Desktop.Tests.Support;

/// <summary>An X server of its own with one screen of a given size, for what depends on the screen's size.</summary>
public sealed class XServer : IDisposable
{
    private readonly Process _server;

    public XServer(int width, int height)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        // With -displayfd 1 the server picks a free display number itself and writes it to
        // standard output.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
        _server = Process.Start(start)!;
        // Standard error is redirected, so it has to be drained: a full pipe would stall the
        // server.
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        Display = ":" + (line ?? throw new InvalidOperationException("Xvfb did not start")).Trim();
    }

    public string Display { get; }

    public void Xdotool(params string[] arguments) => X11.XdotoolOn(Display, arguments);

    public string FindWindow(string title) => X11.FindWindow(title, display: Display);

    public (int x, int y, int width, int height) Geometry(string window) => X11.Geometry(window, Display);

    /// <summary>The whole screen as a PNG.</summary>
    public void Screenshot(string path) => X11.ScreenshotFile("root", path, Display);

    public void Dispose()
    {
        _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
