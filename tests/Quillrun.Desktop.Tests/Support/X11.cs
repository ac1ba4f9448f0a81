using System.Diagnostics;
using SkiaSharp;

namespace Quillrun.Desktop.Tests.Support;

/// <summary>What a person does to a window, through the X tools: find it, click it, look at it.</summary>
public static class X11
{
    private static readonly string[] Tools = ["xdotool", "import", "openbox"];

    public static string? MissingTool(params string[] more) =>
        Tools.Concat(more).FirstOrDefault(tool => !(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Any(dir => File.Exists(Path.Combine(dir, tool))));

    /// <summary>The id of the visible window whose title matches, waiting for it to appear.</summary>
    public static string FindWindow(string title, TimeSpan? wait = null)
    {
        var until = DateTime.UtcNow + (wait ?? TimeSpan.FromSeconds(20));
        while (DateTime.UtcNow < until)
        {
            var (code, output) = Run("xdotool", "search", "--onlyvisible", "--name", title);
            if (code == 0 && output.Split('\n', StringSplitOptions.RemoveEmptyEntries) is [var id, ..]) return id;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window titled '{title}' appeared");
    }

    public static void Xdotool(params string[] arguments)
    {
        var (code, output) = Run("xdotool", arguments);
        if (code != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)}: {output}");
    }

    /// <summary>The window's size in X pixels.</summary>
    public static (int width, int height) WindowSize(string window)
    {
        var (_, output) = Run("xdotool", "getwindowgeometry", "--shell", window);
        int Value(string key) => int.Parse(output.Split('\n').First(l => l.StartsWith(key + "=")).Split('=')[1]);
        return (Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>A screenshot of what the X server shows in the window, as a bitmap.</summary>
    public static SKBitmap Screenshot(string window, string path)
    {
        var (code, output) = Run("import", "-window", window, path);
        if (code != 0) throw new InvalidOperationException($"import: {output}");
        return SKBitmap.Decode(path) ?? throw new InvalidOperationException($"not a picture: {path}");
    }

    public static (int code, string output) Run(string command, params string[] arguments)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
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
}
