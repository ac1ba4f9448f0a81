using System.Diagnostics;
using Quillrun.Desktop;

namespace Quillrun.Benchmarks;

/// <summary>
/// How old a global key's stamp is against the moment xdotool pressed the key, while the host draws
/// a running timer with a scrolling list (most of the window each frame). The press time is the X
/// server's time of the raw event (milliseconds of the monotonic clock); the stamp is the engine
/// clock on the listener's arrival, on the same clock.
/// Usage: globalkeys [PRESSES] [WIDTHxHEIGHT]
/// </summary>
internal static class GlobalKeyAge
{
    public static int Run(string[] args)
    {
        var presses = args.Length > 0 ? int.Parse(args[0]) : 100;
        var size = args.Length > 1 ? args[1].Split('x') : ["1080", "1920"];
        var ages = new List<double>();
        var data = Directory.CreateTempSubdirectory("quillrun-key-age-").FullName;
        try
        {
            using var host = HostRun.Open(int.Parse(size[0]), int.Parse(size[1]), data, scroll: true);
            // Engine ticks to the monotonic clock, whose milliseconds the X server stamps events with.
            var toMonotonicNs = Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency) - (double)SDL.SDL3.SDL_GetTicksNS();
            host.Desktop.KeyHeard = input =>
            {
                // xdotool may press a modifier with the key: only the key itself counts.
                if (!input.Down || X11Scancodes.FromKeycode(input.Code) != SDL.SDL_Scancode.SDL_SCANCODE_KP_1) return;
                var arrivedMs = (input.StampNs + toMonotonicNs) / 1e6;
                var pressedMs = (double)(input.ServerTimeMs & 0xFFFFFFFF);
                lock (ages) ages.Add((arrivedMs % 4294967296.0) - pressedMs);
            };
            var driver = new Thread(() => Press(presses)) { IsBackground = true };
            driver.Start();
            host.Run();
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        ages.Sort();
        if (ages.Count == 0)
        {
            Console.Error.WriteLine("no key was heard: is this an X11 session with XInput 2?");
            return 1;
        }
        Console.WriteLine($"global key stamp age over {ages.Count} presses: median {ages[ages.Count / 2]:0.00} ms, "
            + $"p95 {ages[(int)(ages.Count * 0.95)]:0.00} ms, worst {ages[^1]:0.00} ms (server time has 1 ms steps)");
        return 0;
    }

    /// <summary>Presses Keypad 1 through XTest every 60 ms, once the window is up and drawing, then quits the host.</summary>
    private static void Press(int presses)
    {
        Thread.Sleep(2000);
        var arguments = new List<string>();
        for (var i = 0; i < presses; i++) arguments.AddRange(["key", "--delay", "0", "KP_1", "sleep", "0.06"]);
        using (var xdotool = Process.Start("xdotool", arguments)) xdotool.WaitForExit();
        Thread.Sleep(500);
        SdlHost.RequestQuit();
    }
}
