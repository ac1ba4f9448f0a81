using System.Diagnostics;

namespace Quillrun.Desktop.Tests.Support;

/// <summary>An X server of its own with one screen of a given size, for what depends on the screen's size.</summary>
public sealed class XServer : IDisposable
{
    private readonly Process _server;

    public XServer(int width, int height)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
        _server = Process.Start(start)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        Display = ":" + (line ?? throw new InvalidOperationException("Xvfb did not start")).Trim();
    }

    public string Display { get; }

    public void Xdotool(params string[] arguments)
    {
        var (code, output) = Run("xdotool", arguments);
        if (code != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)}: {output}");
    }

    public string FindWindow(string title)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < until)
        {
            var (code, output) = Run("xdotool", "search", "--onlyvisible", "--name", title);
            if (code == 0 && output.Split('\n', StringSplitOptions.RemoveEmptyEntries) is [var id, ..]) return id;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window titled '{title}' appeared on {Display}");
    }

    public (int x, int y, int width, int height) Geometry(string window)
    {
        var (_, output) = Run("xdotool", "getwindowgeometry", "--shell", window);
        int Value(string key) => int.Parse(output.Split('\n').First(l => l.StartsWith(key + "=")).Split('=')[1]);
        return (Value("X"), Value("Y"), Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>The whole screen as a PNG.</summary>
    public void Screenshot(string path)
    {
        var (code, output) = Run("import", "-window", "root", path);
        if (code != 0) throw new InvalidOperationException($"import: {output}");
    }

    private (int code, string output) Run(string command, params string[] arguments)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Display;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException($"{command} did not finish");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose()
    {
        _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
