using System.Diagnostics;
using SkiaSharp;

namespace Quillrun.Desktop.Tests.Support;

/// <summary>
/// What a person does to a window, through the X tools: find it, click it, look at it. The tools
/// talk to $DISPLAY; an X server of a test's own (<see cref="XServer"/>) passes its display.
/// </summary>
public static class X11
{
    private static readonly string[] Tools = ["xdotool", "import", "openbox", "xprop"];

    public static string? MissingTool(params string[] more) =>
        Tools.Concat(more).FirstOrDefault(tool => !(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Any(dir => File.Exists(Path.Combine(dir, tool))));

    /// <summary>The id of the visible window whose title matches, waiting for it to appear.</summary>
    public static string FindWindow(string title, TimeSpan? wait = null, string? display = null)
    {
        var until = DateTime.UtcNow + (wait ?? TimeSpan.FromSeconds(20));
        while (DateTime.UtcNow < until)
        {
            var (code, output) = RunOn(display, "xdotool", "search", "--onlyvisible", "--name", title);
            if (code == 0 && output.Split('\n', StringSplitOptions.RemoveEmptyEntries) is [var id, ..]) return id;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window titled '{title}' appeared{(display is null ? "" : " on " + display)}");
    }

    public static void Xdotool(params string[] arguments) => XdotoolOn(null, arguments);

    public static void XdotoolOn(string? display, params string[] arguments)
    {
        var (code, output) = RunOn(display, "xdotool", arguments);
        if (code != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)}: {output}");
    }

    /// <summary>
    /// Binds each character of <paramref name="text"/> that no key makes to a free key code until
    /// disposed, so that typing it needs no change of the keymap. Left to itself xdotool binds such a
    /// character for one keystroke and unbinds it straight after, and a client that reads the keymap
    /// after that (a loaded machine) sees a key that makes nothing.
    /// </summary>
    public static IDisposable KeysFor(string text)
    {
        var map = Run("xmodmap", "-pke").output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Where(f => f is ["keycode", _, "=", ..]).ToList();
        var free = new Queue<string>(map.Where(f => f.Length == 3).Select(f => f[1]));
        var made = map.SelectMany(f => f.Skip(3)).ToHashSet();
        var bound = new List<string>();
        foreach (var rune in text.EnumerateRunes().Distinct())
        {
            var keysym = $"U{rune.Value:X4}";
            if (rune.Value < 0x80 || made.Contains(keysym)) continue;
            var code = free.Dequeue();
            Remap($"keycode {code} = {keysym} {keysym}");
            bound.Add(code);
        }
        return new Unbind(bound);
    }

    private static void Remap(string expression)
    {
        var (code, output) = Run("xmodmap", "-e", expression);
        if (code != 0) throw new InvalidOperationException($"xmodmap -e '{expression}': {output}");
    }

    private sealed class Unbind(List<string> codes) : IDisposable
    {
        public void Dispose() => codes.ForEach(code => Remap($"keycode {code} ="));
    }

    /// <summary>The window's size in X pixels.</summary>
    public static (int width, int height) WindowSize(string window)
    {
        var (_, _, width, height) = Geometry(window);
        return (width, height);
    }

    /// <summary>The window's place and size in X pixels.</summary>
    public static (int x, int y, int width, int height) Geometry(string window, string? display = null)
    {
        var (_, output) = RunOn(display, "xdotool", "getwindowgeometry", "--shell", window);
        int Value(string key) => int.Parse(output.Split('\n').First(l => l.StartsWith(key + "=")).Split('=')[1]);
        return (Value("X"), Value("Y"), Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>A screenshot of what the X server shows in the window, as a bitmap.</summary>
    public static SKBitmap Screenshot(string window, string path)
    {
        ScreenshotFile(window, path);
        return SKBitmap.Decode(path) ?? throw new InvalidOperationException($"not a picture: {path}");
    }

    /// <summary>A PNG of the window ("root" for the whole screen).</summary>
    public static void ScreenshotFile(string window, string path, string? display = null)
    {
        var (code, output) = RunOn(display, "import", "-window", window, path);
        if (code != 0) throw new InvalidOperationException($"import: {output}");
    }

    public static (int code, string output) Run(string command, params string[] arguments) => RunOn(null, command, arguments);

    public static (int code, string output) RunOn(string? display, string command, params string[] arguments)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        if (display is not null) start.Environment["DISPLAY"] = display;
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
