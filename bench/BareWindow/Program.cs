using SDL;
using static SDL.SDL3;

// A bare SDL3 window filled with the app's background through the window surface, as the host shows
// frames. Usage: BareWindow [wait|tick|present] [SECONDS] [X,Y,W,H ...]. "wait" blocks until the next
// event; "tick" wakes at 60 Hz as a frame loop that never sleeps would; "present" refills the given
// areas at 10 Hz and shows them, timing each show, and logs the times on quit as the host does.
// Logs the start-up figure as the host does.
var mode = args.Length > 0 ? args[0] : "wait";
var seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
if (mode == "present") return BareWindow.RunPresenting(seconds, args.Skip(2).Select(a => a.Split(',').Select(int.Parse).ToArray()).ToArray());
return BareWindow.Run(mode == "tick", seconds);

internal static unsafe class BareWindow
{
    public static int Run(bool tick, double seconds)
    {
        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            Console.Error.WriteLine($"SDL cannot start video: {SDL_GetError()}");
            return 1;
        }
        var window = SDL_CreateWindow("bare SDL3 window", 540, 960, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        Fill(window);
        Console.Error.WriteLine($"first frame shown after {Quillrun.Desktop.StartUp.SinceProcessStart().TotalMilliseconds:0} ms");
        var end = seconds > 0 ? SDL_GetTicksNS() + (ulong)(seconds * 1e9) : ulong.MaxValue;
        for (var quit = false; !quit && SDL_GetTicksNS() < end;)
        {
            var left = (end - SDL_GetTicksNS()) / 1_000_000;
            SDL_Event e;
            if (!SDL_WaitEventTimeout(&e, tick ? 16 : (int)Math.Min(int.MaxValue, left + 1))) continue;
            var type = (SDL_EventType)e.type;
            quit = type is SDL_EventType.SDL_EVENT_QUIT or SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED;
            if (type is SDL_EventType.SDL_EVENT_WINDOW_EXPOSED or SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED) Fill(window);
        }
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }

    public static int RunPresenting(double seconds, int[][] areas)
    {
        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) return 1;
        var window = SDL_CreateWindow("bare SDL3 window", 540, 960, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        Fill(window);
        Console.Error.WriteLine($"first frame shown after {Quillrun.Desktop.StartUp.SinceProcessStart().TotalMilliseconds:0} ms");
        var rects = areas.Select(a => new SDL_Rect { x = a[0], y = a[1], w = a[2], h = a[3] }).ToArray();
        var times = new List<double>();
        var end = seconds > 0 ? SDL_GetTicksNS() + (ulong)(seconds * 1e9) : ulong.MaxValue;
        // The figures script ends it with SIGTERM, which the runtime would otherwise take to exit at once.
        var terminated = false;
        using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            terminated = true;
        });
        for (var (quit, frame) = (false, 0); !quit && !Volatile.Read(ref terminated) && SDL_GetTicksNS() < end; frame++)
        {
            var surface = SDL_GetWindowSurface(window);
            // A changing colour, so the server has new pixels to take each time.
            var colour = SDL_MapSurfaceRGB(surface, (byte)(frame * 7), 0x14, 0x18);
            fixed (SDL_Rect* first = rects)
            {
                for (var i = 0; i < rects.Length; i++) SDL_FillSurfaceRect(surface, first + i, colour);
                var start = SDL_GetTicksNS();
                SDL_UpdateWindowSurfaceRects(window, first, rects.Length);
                // The first second is left out, as the host leaves out its first frames.
                if (frame >= 10) times.Add((SDL_GetTicksNS() - start) / 1e6);
            }
            SDL_Event e;
            for (var wait = SDL_GetTicksNS() + 100_000_000; !quit && !Volatile.Read(ref terminated) && SDL_GetTicksNS() < wait;)
                if (SDL_WaitEventTimeout(&e, (int)Math.Max(1, (long)(wait - SDL_GetTicksNS()) / 1_000_000)))
                    quit = (SDL_EventType)e.type is SDL_EventType.SDL_EVENT_QUIT or SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED;
        }
        times.Sort();
        if (times.Count > 0)
            Console.Error.WriteLine($"present median {times[times.Count / 2]:0.00}, p95 {times[(int)(times.Count * 0.95)]:0.00}, max {times[^1]:0.00} ms ({times.Count} shown)");
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }

    private static void Fill(SDL_Window* window)
    {
        var surface = SDL_GetWindowSurface(window);
        SDL_FillSurfaceRect(surface, null, SDL_MapSurfaceRGB(surface, 0x10, 0x14, 0x18));
        SDL_UpdateWindowSurface(window);
    }
}
