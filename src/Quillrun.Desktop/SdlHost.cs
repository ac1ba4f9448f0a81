using System.Runtime.InteropServices;
using Quillrun.Engine;
using SDL;
using static SDL.SDL3;

namespace Quillrun.Desktop;

/// <summary>
/// The desktop host: one SDL window, the frame loop and its pacing. SDL's X11 back end stamps an
/// event when it is pumped, so the host never sits blind for long: between frames it waits on
/// events until the next frame is due, and while a frame is drawn and uploaded it pumps between the
/// steps. Presenting does not wait for vsync; frames follow the display's refresh rate.
/// </summary>
internal sealed unsafe class SdlHost : IDisposable
{
    private const double FallbackRefreshHz = 60;
    private const int WarmUpFrames = 60;

    private readonly SDL_Window* _window;
    private readonly SkiaPresenter _presenter;
    private readonly SdlInput _input;
    private long _framePeriodNs, _lastPumpNs, _longestBlindNs, _frames;
    private bool _quit, _minimized, _hidden, _shown, _pictureStale = true, _presentPending;

    public SdlHost(SdlHostOptions options)
    {
        _window = OpenWindow(options);
        try
        {
            _presenter = new SkiaPresenter(_window);
            Platform = new SdlPlatform(_window, options.DataDirectory ?? SdlPlatform.DefaultDataDirectory(), options.Version);
            var (width, height) = PixelSize();
            Player = new Player(Platform, width, height);
            _input = new SdlInput(Player.Input);
            Resized(width, height);
            _framePeriodNs = FramePeriod();
            var v = SDL_GetVersion();
            Log($"{Platform.Device.ProductName} {options.Version}: SDL {v / 1_000_000}.{v / 1000 % 1000}.{v % 1000}, {SDL_GetCurrentVideoDriver()} video, "
                + $"{_presenter.RendererName} renderer, {width}x{height} pixels, {1e9 / _framePeriodNs:0.#} Hz, data in {Platform.Storage.DataDirectory}");

            options.BuildScene(Player);
            Player.Begin();
        }
        catch
        {
            _presenter?.Dispose();
            Platform?.Dispose();
            SDL_DestroyWindow(_window);
            SDL_Quit();
            throw;
        }
    }

    public Player Player { get; }
    public SdlPlatform Platform { get; }

    /// <summary>Asks the loop to end; callable from any thread.</summary>
    public static void RequestQuit()
    {
        var quit = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_QUIT };
        SDL_PushEvent(&quit);
    }

    /// <summary>Runs frames until the window is closed or the app quits.</summary>
    public void Run()
    {
        var next = Now;
        while (!_quit)
        {
            WaitUntil(next);
            if (_quit) break;
            Player.Frame();
            Draw();
            _frames++;
            if (!_shown) _shown = SDL_ShowWindow(_window);
            next = Math.Max(next + _framePeriodNs, Now);
        }
    }

    public void Dispose()
    {
        Log(_frames > WarmUpFrames
            ? $"quit after {_frames} frames; input went unpumped for at most {_longestBlindNs / 1e6:0.0} ms after the first {WarmUpFrames}"
            : $"quit after {_frames} frames");
        Player.Root.Destroy();
        _presenter.Dispose();
        SDL_DestroyWindow(_window);
        SDL_Quit();
        Platform.Dispose();
    }

    /// <summary>Starts SDL's video and opens the window hidden; it is shown once the first frame is drawn.</summary>
    private static SDL_Window* OpenWindow(SdlHostOptions options)
    {
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) throw new InvalidOperationException($"SDL cannot start video: {SDL_GetError()}");
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        var window = SDL_CreateWindow(options.Title, options.Width, options.Height, flags);
        if (window == null)
        {
            var error = SDL_GetError();
            SDL_Quit();
            throw new InvalidOperationException($"SDL cannot open a window: {error}");
        }
        SDL_SetWindowMinimumSize(window, 240, 240);
        FitDesktopScale(window, options);
        return window;
    }

    /// <summary>
    /// Where window units are device pixels under a scaled desktop (X11, Windows), the window grows by
    /// the desktop's scale, so it has the physical size it has where units are logical (Wayland, macOS).
    /// </summary>
    private static void FitDesktopScale(SDL_Window* window, SdlHostOptions options)
    {
        var density = SDL_GetWindowPixelDensity(window);
        var factor = density > 0 ? SDL_GetWindowDisplayScale(window) / density : 1;
        if (factor > 1.01f) SDL_SetWindowSize(window, (int)MathF.Round(options.Width * factor), (int)MathF.Round(options.Height * factor));
    }

    private static long Now => (long)SDL_GetTicksNS();

    /// <summary>Handles every event as it arrives until <paramref name="deadline"/>, then whatever is left.</summary>
    private void WaitUntil(long deadline)
    {
        SDL_Event e;
        for (var left = deadline - Now; left > 0 && !_quit; left = deadline - Now)
        {
            var ms = (int)Math.Min(int.MaxValue, (left + 999_999) / 1_000_000);
            BeforePump();
            var got = SDL_WaitEventTimeout(&e, ms);
            _lastPumpNs = Now;
            if (got) Handle(e);
        }
        Pump();
        while (!_quit && SDL_PollEvent(&e)) Handle(e);
    }

    /// <summary>Draws when the scene changed, pumping input between the steps so that it is stamped on arrival.</summary>
    private void Draw()
    {
        if (Player.IsPaused) return;
        if (Player.NeedsRedraw || _pictureStale)
        {
            Player.Render(_presenter.Canvas);
            Pump();
            _presenter.Upload(Pump);
            _pictureStale = false;
            _presentPending = true;
        }
        if (!_presentPending) return;
        _presenter.Present();
        Pump();
        _presentPending = false;
    }

    /// <summary>SDL stamps input as it pumps it: the longest time between two pumps bounds how late a stamp can be.</summary>
    private void Pump()
    {
        BeforePump();
        SDL_PumpEvents();
        _lastPumpNs = Now;
    }

    private void BeforePump()
    {
        // The first second is left out: start-up work and the runtime's warm-up are not the steady state.
        if (_frames > WarmUpFrames) _longestBlindNs = Math.Max(_longestBlindNs, Now - _lastPumpNs);
    }

    private void Handle(in SDL_Event e)
    {
        if (_input.Translate(e)) return;
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT or SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                _quit = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                Resized(e.window.data1, e.window.data2);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                _input.PixelDensity = SDL_GetWindowPixelDensity(_window);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED or SDL_EventType.SDL_EVENT_DISPLAY_CURRENT_MODE_CHANGED:
                _framePeriodNs = FramePeriod();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                Background(minimized: true, _hidden);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                Background(minimized: false, _hidden);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_HIDDEN:
                Background(_minimized, hidden: true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
                Background(_minimized, hidden: false);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                _presentPending = true;
                break;
            case SDL_EventType.SDL_EVENT_DROP_FILE:
                if (Marshal.PtrToStringUTF8((IntPtr)e.drop.data) is { } path) Platform.Gallery.Dropped(path);
                break;
        }
    }

    /// <summary>
    /// A minimised or hidden window is the desktop's background. Losing the focus is not: a timer
    /// beside the game keeps taking presses.
    /// </summary>
    private void Background(bool minimized, bool hidden)
    {
        (_minimized, _hidden) = (minimized, hidden);
        var away = minimized || hidden;
        if (!away) _presentPending = true;
        if (away != Player.IsPaused) Log(away ? "app sent to the background" : "app back in the foreground");
        Player.SetPaused(away);
    }

    private void Resized(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        _presenter.Resize(width, height);
        _input.PixelSize = new(_presenter.Width, _presenter.Height);
        _input.PixelDensity = SDL_GetWindowPixelDensity(_window);
        Player.SetCanvasSize(_presenter.Width, _presenter.Height);
        _pictureStale = true;
    }

    private (int width, int height) PixelSize()
    {
        int w, h;
        SDL_GetWindowSizeInPixels(_window, &w, &h);
        return (w, h);
    }

    private long FramePeriod()
    {
        var mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(_window));
        var hz = mode != null && mode->refresh_rate > 0 ? mode->refresh_rate : FallbackRefreshHz;
        return (long)(1e9 / hz);
    }

    private void Log(string line) => Platform.Log.Write(line);
}
