using SDL;
using SkiaSharp;
using static SDL.SDL3;

// The fair reference for the timer's figures: the segments screen of a run, written by hand with
// SDL3 and Skia. It draws the app's texts in the app's font at the app's sizes in a 540x960 window
// (rows of segment names and split times above a panel with the run time and the segment time),
// draws only what changed, shows it at once through the window surface, and sleeps until the shown
// time next changes or an event comes. Space starts the run, then splits. Usage:
//   TimerPeer [SEGMENTS] [PRECISION]     PRECISION 1 for tenths, 2 for hundredths (the default)
// Logs "first frame shown after N ms" as the host does.
var segments = args.Length > 0 ? int.Parse(args[0]) : 40;
var precision = args.Length > 1 ? int.Parse(args[1]) : 2;
return TimerPeer.Run(segments, precision);

internal static unsafe class TimerPeer
{
    private const int Width = 540, Height = 960, HeaderHeight = 100, RowHeight = 70, PanelTop = 660;

    // The app's theme and its two timer areas in this window (run time, segment time).
    private static readonly SKColor Background = SKColor.Parse("#101418"), Panel = SKColor.Parse("#1B2026"), Row = SKColor.Parse("#232A31");
    private static readonly SKColor Primary = SKColors.White, Secondary = SKColor.Parse("#ACACAC"), Accent = SKColor.Parse("#16A6FF");
    private static readonly SKColor Ahead = SKColor.Parse("#00CC36"), Gold = SKColor.Parse("#D8AF1F");
    private static readonly SKRectI RunArea = new(200, 735, 525, 825), SegmentArea = new(360, 845, 525, 892);

    public static int Run(int segments, int precision)
    {
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) return Fail("SDL cannot start video");
        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        var window = SDL_CreateWindow("timer peer", Width, Height, 0);
        if (window == null) return Fail("SDL cannot open a window");
        var target = SDL_GetWindowSurface(window);
        SDL_SetWindowSurfaceVSync(window, 0);
        using var surface = SKSurface.Create(new SKImageInfo(target->w, target->h, SKColorType.Bgra8888, SKAlphaType.Premul), target->pixels, target->pitch);
        var canvas = surface.Canvas;
        using var typeface = SKFontManager.Default.MatchFamily("sans-serif");
        using var bold = SKFontManager.Default.MatchFamily("sans-serif", SKFontStyle.Bold);
        using var body = Font(typeface, 22);
        using var title = Font(bold, 32);
        using var runFont = Font(bold, 100);
        using var segmentFont = Font(bold, 45);
        using var paint = new SKPaint { IsAntialias = true };
        var splits = new long[segments];
        var unit = precision == 1 ? 100_000_000L : 10_000_000L;
        long start = 0, segmentStart = 0;
        var current = -1;

        void Fill(SKRect area, SKColor color)
        {
            paint.Color = color;
            canvas.DrawRect(area, paint);
        }
        void Text(string text, float x, float y, SKTextAlign align, SKFont font, SKColor color)
        {
            paint.Color = color;
            canvas.DrawText(text, x, y, align, font, paint);
        }
        SKRectI DrawRow(int i)
        {
            var top = HeaderHeight + i * (RowHeight + 1);
            var band = new SKRectI(0, top, Width, top + RowHeight);
            if (band.Top >= PanelTop) return SKRectI.Empty;
            Fill(band, Row);
            paint.Color = Accent;
            canvas.DrawRoundRect(new SKRect(16, top + 11, 64, top + 59), 6, 6, paint);
            Text($"Segment {i + 1}", 80, top + 44, SKTextAlign.Left, body, Primary);
            Text(splits[i] > 0 ? Time(splits[i], precision) : Time(30_000_000_000L * (i + 1), precision), Width - 16, top + 44, SKTextAlign.Right, body, Primary);
            return band;
        }
        void DrawTimes(long now)
        {
            Fill(RunArea, Panel);
            Fill(SegmentArea, Panel);
            Text(Time(current < 0 ? 0 : now - start, precision), RunArea.Right - 3, RunArea.Bottom - 10, SKTextAlign.Right, runFont, Ahead);
            Text(Time(current < 0 ? 0 : now - segmentStart, precision), SegmentArea.Right - 3, SegmentArea.Bottom - 6, SKTextAlign.Right, segmentFont, Gold);
        }

        canvas.Clear(Background);
        Fill(new SKRect(0, 0, Width, HeaderHeight), Panel);
        Text("Category 1", Width / 2f, 45, SKTextAlign.Center, title, Primary);
        Text("Game 1", Width / 2f, 80, SKTextAlign.Center, body, Secondary);
        for (var i = 0; i < segments; i++) DrawRow(i);
        Fill(new SKRect(0, PanelTop, Width, Height), Panel);
        DrawTimes(0);
        SDL_ShowWindow(window);
        SDL_UpdateWindowSurface(window);
        Console.Error.WriteLine($"first frame shown after {Quillrun.Desktop.StartUp.SinceProcessStart().TotalMilliseconds:0} ms");

        Span<SDL_Rect> shown = stackalloc SDL_Rect[3];
        var running = false;
        for (var quit = false; !quit;)
        {
            var now = (long)SDL_GetTicksNS();
            // Asleep until the shown time next changes, or an event.
            var wait = running ? (int)((unit - (now - start) % unit + 999_999) / 1_000_000) : -1;
            SDL_Event e;
            var got = wait < 0 ? SDL_WaitEvent(&e) : SDL_WaitEventTimeout(&e, wait);
            var rows = 0;
            for (; got; got = SDL_PollEvent(&e))
            {
                var type = (SDL_EventType)e.type;
                quit |= type is SDL_EventType.SDL_EVENT_QUIT or SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED;
                if (type == SDL_EventType.SDL_EVENT_WINDOW_EXPOSED) SDL_UpdateWindowSurface(window);
                if (type != SDL_EventType.SDL_EVENT_KEY_DOWN || e.key.repeat || e.key.scancode != SDL_Scancode.SDL_SCANCODE_SPACE || current >= segments) continue;
                var at = (long)e.key.timestamp;
                if (current < 0) (start, running) = (at, true);
                else
                {
                    splits[current] = at - start;
                    if (DrawRow(current) is { IsEmpty: false } band) shown[rows++] = Rect(band);
                }
                segmentStart = at;
                running = ++current < segments;
            }
            if (current < 0) continue;
            DrawTimes(running ? (long)SDL_GetTicksNS() : start + splits[segments - 1]);
            shown[rows++] = Rect(RunArea);
            shown[rows++] = Rect(SegmentArea);
            fixed (SDL_Rect* first = shown) SDL_UpdateWindowSurfaceRects(window, first, rows);
        }
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }

    /// <summary>As the app shows a time under an hour: "1:02.34", "2.3".</summary>
    private static string Time(long ns, int precision)
    {
        var t = TimeSpan.FromTicks(ns / 100);
        var fraction = precision == 1 ? $"{t.Milliseconds / 100}" : $"{t.Milliseconds / 10:00}";
        return t.TotalMinutes >= 1 ? $"{(int)t.TotalMinutes}:{t.Seconds:00}.{fraction}" : $"{t.Seconds}.{fraction}";
    }

    private static SKFont Font(SKTypeface typeface, float size) =>
        new(typeface, size) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.None };

    private static SDL_Rect Rect(SKRectI r) => new() { x = r.Left, y = r.Top, w = r.Width, h = r.Height };

    private static int Fail(string what)
    {
        Console.Error.WriteLine($"{what}: {SDL_GetError()}");
        return 1;
    }
}
