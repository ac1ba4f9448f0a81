using System.Runtime.InteropServices;
using Quillrun.Desktop;
using SDL;
using static SDL.SDL3;

// A bare SDL3 window filled with the app's background through the window surface, as the host shows
// frames. Usage:
//   BareWindow [wait|tick] [SECONDS]              "wait" blocks until the next event; "tick" wakes at
//                                                 60 Hz as a frame loop that never sleeps would
//   BareWindow bands|pump WIDTHxHEIGHT SECONDS [SLICE_PIXELS]
//                                                 every frame at 60 Hz changes the whole surface in
//                                                 full-width bands and shows them in slices of about
//                                                 SLICE_PIXELS (the host's 131072), pumping input
//                                                 between slices as the host does; "pump" draws the
//                                                 same but never shows it. Logs the longest stretch
//                                                 between pumps on quit.
//   BareWindow present SECONDS X,Y,W,H ...         refills the given areas at 10 Hz and shows them,
//                                                 timing each show; logs the times on quit
// Logs the start-up figure as the host does.
var mode = args.Length > 0 ? args[0] : "wait";
if (mode is "bands" or "pump")
{
    var size = (args.Length > 1 ? args[1] : "1080x1920").Split('x');
    var bandSeconds = args.Length > 2 ? Number(args[2]) : 10;
    var slice = args.Length > 3 ? (int)Number(args[3]) : 128 * 1024;
    return BareWindow.Bands(int.Parse(size[0]), int.Parse(size[1]), bandSeconds, slice, present: mode == "bands");
}
if (mode == "present")
    return BareWindow.ShowAreas(args.Length > 1 ? Number(args[1]) : 0, args.Skip(2).Select(a => a.Split(',').Select(int.Parse).ToArray()).ToArray());
return BareWindow.Run(mode == "tick", args.Length > 1 ? Number(args[1]) : 0);

static double Number(string text) => double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

internal static unsafe class BareWindow
{
    public static int Run(bool tick, double seconds)
    {
        var window = Open(540, 960);
        if (window == null) return 1;
        Fill(window);
        LogFirstFrame();
        var end = EndAfter(seconds);
        for (var quit = false; !quit && SDL_GetTicksNS() < end;)
        {
            var left = (end - SDL_GetTicksNS()) / 1_000_000;
            SDL_Event e;
            if (!SDL_WaitEventTimeout(&e, tick ? 16 : (int)Math.Min(int.MaxValue, left + 1))) continue;
            var type = (SDL_EventType)e.type;
            quit = IsQuit(type);
            if (type is SDL_EventType.SDL_EVENT_WINDOW_EXPOSED or SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED) Fill(window);
        }
        Close(window);
        return 0;
    }

    /// <summary>The host's drawing and showing without the app: what presenting costs on this display by itself.</summary>
    public static int Bands(int width, int height, double seconds, int slicePixels, bool present)
    {
        var window = Open(width, height);
        if (window == null) return 1;
        Fill(window);
        LogFirstFrame();
        var surface = SDL_GetWindowSurface(window);
        SDL_SetWindowSurfaceVSync(window, 0);
        var rows = Math.Max(1, slicePixels / surface->w);
        var gaps = new DurationStats();
        var shows = new DurationStats();
        var longestStep = "";
        long longest = 0, frames = 0, last = Now;
        var step = "waiting";
        void Pump()
        {
            // The first second is left out, as the host leaves out its warm-up.
            var gap = Now - last;
            if (frames > 60)
            {
                gaps.Add(gap);
                if (gap > longest) (longest, longestStep) = (gap, step);
            }
            SDL_PumpEvents();
            last = Now;
        }

        const long period = 1_000_000_000 / 60;
        var end = EndAfter(seconds);
        SDL_Event e;
        for (var next = Now; Now < (long)end; next = Math.Max(next + period, Now), frames++)
        {
            for (var left = next - Now; left > 0; left = next - Now)
            {
                step = "waiting";
                Pump();
                SDL_WaitEventTimeout(&e, (int)((left + 999_999) / 1_000_000));
                last = Now;
            }
            Pump();
            var quit = false;
            while (SDL_PollEvent(&e)) quit |= IsQuit((SDL_EventType)e.type);
            if (quit) break;
            // A different picture every frame: bands that move down a row each frame.
            long spent = 0;
            for (var top = 0; top < surface->h; top += rows)
            {
                step = "draw";
                var band = new SDL_Rect { x = 0, y = top, w = surface->w, h = Math.Min(rows, surface->h - top) };
                var shade = (uint)(((top / rows + frames) & 7) * 8);
                SDL_FillSurfaceRect(surface, &band, SDL_MapSurfaceRGB(surface, (byte)(0x10 + shade), 0x14, 0x18));
                Pump();
                if (!present) continue;
                step = "present";
                var start = Now;
                SDL_UpdateWindowSurfaceRects(window, &band, 1);
                spent += Now - start;
                Pump();
            }
            if (present && frames > 60) shows.Add(spent);
        }
        Console.Error.WriteLine($"quit after {frames} frames of {surface->w}x{surface->h} in bands of {rows} rows; after the first 60: "
            + (present ? $"present {shows}, " : "nothing shown, ")
            + $"input went unpumped for at most {gaps.MaxMs:0.00} ms, in {longestStep} "
            + $"(99.9% of the stretches under {gaps.PercentileMs(0.999):0.00} ms, {gaps.CountFrom(2)} of 2 ms or more)");
        Close(window);
        return 0;
    }

    /// <summary>What showing a few small areas costs on this display by itself: the floor under the timer's present.</summary>
    public static int ShowAreas(double seconds, int[][] areas)
    {
        var window = Open(540, 960);
        if (window == null) return 1;
        Fill(window);
        LogFirstFrame();
        var rects = areas.Select(a => new SDL_Rect { x = a[0], y = a[1], w = a[2], h = a[3] }).ToArray();
        var shows = new DurationStats();
        // The figures script ends it with SIGTERM, which the runtime would otherwise take to exit at once.
        var terminated = false;
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            terminated = true;
        });
        var end = EndAfter(seconds);
        var quit = false;
        for (var frame = 0; !quit && !Volatile.Read(ref terminated) && SDL_GetTicksNS() < end; frame++)
        {
            var surface = SDL_GetWindowSurface(window);
            // A changing colour, so the server has new pixels to take each time.
            var colour = SDL_MapSurfaceRGB(surface, (byte)(frame * 7), 0x14, 0x18);
            fixed (SDL_Rect* first = rects)
            {
                for (var i = 0; i < rects.Length; i++) SDL_FillSurfaceRect(surface, first + i, colour);
                var start = Now;
                SDL_UpdateWindowSurfaceRects(window, first, rects.Length);
                // The first second is left out, as the host leaves out its warm-up.
                if (frame >= 10) shows.Add(Now - start);
            }
            SDL_Event e;
            for (var wait = Now + 100_000_000; !quit && !Volatile.Read(ref terminated) && Now < wait;)
                if (SDL_WaitEventTimeout(&e, (int)Math.Max(1, (wait - Now) / 1_000_000))) quit = IsQuit((SDL_EventType)e.type);
        }
        Console.Error.WriteLine($"present {shows} ({shows.Count} shown)");
        Close(window);
        return 0;
    }

    private static long Now => (long)SDL_GetTicksNS();

    private static ulong EndAfter(double seconds) => seconds > 0 ? SDL_GetTicksNS() + (ulong)(seconds * 1e9) : ulong.MaxValue;

    private static bool IsQuit(SDL_EventType type) => type is SDL_EventType.SDL_EVENT_QUIT or SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED;

    private static SDL_Window* Open(int width, int height)
    {
        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            Console.Error.WriteLine($"SDL cannot start video: {SDL_GetError()}");
            return null;
        }
        return SDL_CreateWindow("bare SDL3 window", width, height, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
    }

    private static void LogFirstFrame() =>
        Console.Error.WriteLine($"first frame shown after {StartUp.SinceProcessStart().TotalMilliseconds:0} ms");

    private static void Close(SDL_Window* window)
    {
        SDL_DestroyWindow(window);
        SDL_Quit();
    }

    private static void Fill(SDL_Window* window)
    {
        var surface = SDL_GetWindowSurface(window);
        SDL_FillSurfaceRect(surface, null, SDL_MapSurfaceRGB(surface, 0x10, 0x14, 0x18));
        SDL_UpdateWindowSurface(window);
    }
}
