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

    private readonly SDL_Window* _window;
    private readonly SkiaPresenter _presenter;
    private readonly SdlInput _input;
    private long _framePeriodNs;
    private bool _quit, _minimized, _shown, _pictureStale = true, _presentPending;

    public SdlHost(SdlHostOptions options)
    {
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) throw new InvalidOperationException($"SDL cannot start video: {SDL_GetError()}");
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        _window = SDL_CreateWindow(options.Title, options.Width, options.Height, flags);
        if (_window == null) throw new InvalidOperationException($"SDL cannot open a window: {SDL_GetError()}");
        SDL_SetWindowMinimumSize(_window, 240, 240);
        _presenter = new SkiaPresenter(_window);

        Platform = new SdlPlatform(_window, options.DataDirectory ?? SdlPlatform.DefaultDataDirectory(), options.Version);
        var (width, height) = PixelSize();
        Player = new Player(Platform, width, height);
        _input = new SdlInput(Player.Input);
        Resized(width, height);
        _framePeriodNs = FramePeriod();
        Log($"{Platform.Device.ProductName} {options.Version}: SDL {SDL_GetVersion()}, {SDL_GetCurrentVideoDriver()} video, {_presenter.RendererName} renderer, "
            + $"{width}x{height} pixels, {1e9 / _framePeriodNs:0.#} Hz, data in {Platform.Storage.DataDirectory}");

        options.BuildScene(Player);
        Player.Begin();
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
            if (!_shown) _shown = SDL_ShowWindow(_window);
            next = Math.Max(next + _framePeriodNs, Now);
        }
    }

    public void Dispose()
    {
        Log("quit");
        Player.Root.Destroy();
        _presenter.Dispose();
        SDL_DestroyWindow(_window);
        SDL_Quit();
        Platform.Dispose();
    }

    private static long Now => (long)SDL_GetTicksNS();

    /// <summary>Handles every event as it arrives until <paramref name="deadline"/>, then whatever is left.</summary>
    private void WaitUntil(long deadline)
    {
        SDL_Event e;
        for (var left = deadline - Now; left > 0 && !_quit; left = deadline - Now)
        {
            var ms = (int)Math.Min(int.MaxValue, (left + 999_999) / 1_000_000);
            if (SDL_WaitEventTimeout(&e, ms)) Handle(e);
        }
        while (!_quit && SDL_PollEvent(&e)) Handle(e);
    }

    /// <summary>Draws when the scene changed, pumping input between the steps so that it is stamped on arrival.</summary>
    private void Draw()
    {
        if (_minimized) return;
        if (Player.NeedsRedraw || _pictureStale)
        {
            Player.Render(_presenter.Canvas);
            SDL_PumpEvents();
            _presenter.Upload(SDL_PumpEvents);
            _pictureStale = false;
            _presentPending = true;
        }
        if (!_presentPending) return;
        _presenter.Present();
        SDL_PumpEvents();
        _presentPending = false;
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
                _minimized = true;
                Player.SetPaused(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                _minimized = false;
                _presentPending = true;
                Player.SetPaused(false);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                _presentPending = true;
                break;
            case SDL_EventType.SDL_EVENT_DROP_FILE:
                if (Marshal.PtrToStringUTF8((IntPtr)e.drop.data) is { } path) Platform.Gallery.Dropped(path);
                break;
        }
    }

    private void Resized(int width, int height)
    {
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
