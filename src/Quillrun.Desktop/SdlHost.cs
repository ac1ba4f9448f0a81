using System.Runtime.InteropServices;
using Quillrun.Engine;
using Quillrun.Desktop.Remote;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Quillrun.Desktop;

/// <summary>
/// The desktop host: one SDL window and the frame loop. <see cref="FramePacer"/> says when a frame
/// runs (input gets one at once; animation keeps the display's pace; with nothing due the loop waits
/// on events), <see cref="SdlEventPump"/> pumps and waits on the window's events, and
/// <see cref="FrameStats"/> measures it all. Within a frame the host pumps between the steps:
/// between the player's own steps, after them, and between slices of drawing and showing the areas
/// that changed, so that input is stamped on arrival (to within <see cref="SdlEventPump.PumpGapNs"/>:
/// a step that follows a pump closely does not pump again). Presenting does not wait for vsync.
/// </summary>
internal sealed unsafe class SdlHost : IPacedLoop, IDisposable
{
    private const double FallbackRefreshHz = 60;

    /// <summary>Pixels drawn or shown between two pumps of input: well under a millisecond of work.</summary>
    private const int SlicePixels = 128 * 1024;

    /// <summary>
    /// The first areas of a frame go out as soon as the next one is larger than this: a press's
    /// figures (a time, a difference: a few thousand pixels each) reach the screen before the rows
    /// it changed are drawn.
    /// </summary>
    private const int FirstShowPixels = 16 * 1024;

    private readonly SDL_Window* _window;
    private readonly SkiaPresenter _presenter;
    private readonly SdlInput _input;
    private readonly FrameStats _stats = new();
    private readonly SdlEventPump _events;
    private readonly FramePacer _pacer;
    private readonly List<SKRectI> _slices = new(), _areas = new();
    private readonly long? _fixedPeriodNs;
    private bool _quit, _minimized, _hidden, _shown, _firstFrameLogged, _pictureStale = true, _presentPending;

    public SdlHost(SdlHostOptions options)
    {
        // Font lookups and file loads for other scripts happen here, beside start-up, not in a later frame.
        _ = Task.Run(TextLayout.WarmUp);
        var storage = new FileStorage(options.DataDirectory ?? SdlPlatform.DefaultDataDirectory());
        // Before anything else of the folder is read or written: a refused copy leaves the running one's log and settings alone.
        var access = DataFolderLock.Take(storage, out _);
        var keptOff = access is DataFolderAccess.HeldByAnotherCopy or DataFolderAccess.LockUnavailable;
        Settings = keptOff ? DesktopSettings.Detached() : DesktopSettings.Load(storage);
        try { _window = OpenWindow(options, Settings.Window); }
        catch
        {
            storage.Dispose();
            throw;
        }
        try
        {
            _presenter = new SkiaPresenter(_window);
            Platform = new SdlPlatform(_window, storage, logToFolder: !keptOff, options.Version);
            if (Settings.Problem is { } problem) Log(problem);
            var (width, height) = PixelSize();
            Player = new Player(Platform, width, height);
            _events = new SdlEventPump(_stats, end => Desktop?.Pumped(end), Handle);
            Player.Dispatcher.WakeUp = _events.WakeUp;
            Platform.WakeLogAfterFrames(Player.Dispatcher);
            Player.BetweenSteps = _events.PumpIfDue;
            _input = new SdlInput(Player.Input) { Blocked = () => Platform.DialogGate.IsOpen };
            Desktop = new DesktopOptions(_window, Settings, Player, SDL_GetCurrentVideoDriver(), () => NowNs);
            Platform.Desktop = Desktop;
            _input.EarlierStamp = Desktop.EarliestStamp;
            Resized(width, height);
            _fixedPeriodNs = options.FramePeriod?.Ticks * 100;
            _pacer = new FramePacer(this, FramePeriod());
            var v = SDL_GetVersion();
            Log($"{Platform.Device.ProductName} {options.Version}: SDL {v / 1_000_000}.{v / 1000 % 1000}.{v % 1000}, {SDL_GetCurrentVideoDriver()} video, "
                + $"{_presenter.Description}, {width}x{height} pixels, {1e9 / _pacer.PeriodNs:0.#} Hz, data in {Platform.Storage.DataDirectory}");

            options.BuildScene(Player, Desktop);
            Player.Begin();
            Remote = new RemoteServers(Player, new AppRemoteTimer(Player.Root));
            Desktop.Servers = Remote;
            Remote.Apply(Settings.Remote);
        }
        catch
        {
            Desktop?.Dispose();
            _presenter?.Dispose();
            Platform?.Dispose();
            SDL_DestroyWindow(_window);
            SDL_Quit();
            throw;
        }
    }

    public Player Player { get; }
    public SdlPlatform Platform { get; }
    public DesktopSettings Settings { get; }
    public DesktopOptions Desktop { get; }

    /// <summary>The control server and the overlay, as the settings switch them.</summary>
    public RemoteServers Remote { get; }

    /// <summary>The whole frames measured since the start (after the warm-up) or since <see cref="RestartFrameTimes"/>; on the loop.</summary>
    public DurationStats FrameTimes => _stats.FrameTimes;

    public void RestartFrameTimes() => _stats.RestartFrameTimes();

    /// <summary>Every frame run since the start; on the loop.</summary>
    public long Frames => _stats.Frames;

    /// <summary>Asks the loop to end; callable from any thread.</summary>
    public static void RequestQuit()
    {
        var quit = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_QUIT };
        SDL_PushEvent(&quit);
    }

    /// <summary>Runs frames until the window is closed or the app quits.</summary>
    public void Run()
    {
        while (!_quit)
        {
            var forInput = _pacer.WaitForFrame();
            _events.HandlePending();
            if (_quit) break;
            _events.FrameStarted();
            var start = NowNs;
            _stats.Step = "update";
            Player.Frame();
            _stats.Update(NowNs - start);
            _events.PumpIfDue();
            Draw();
            _stats.FrameDone(NowNs - start);
            _pacer.FrameDone(forInput);
        }
    }

    public long NowNs => SdlEventPump.NowNs;

    public bool InputWaiting => _quit || _events.InputArrived || Player.HasFollowUps && !Player.IsPaused;

    /// <summary>A resized or exposed window is drawn or shown again even when the scene wants no frame.</summary>
    public long NextFrameDue() => !Player.IsPaused && (_pictureStale || _presentPending) ? NowNs : Player.NextFrameDue();

    public void WaitForEvents(long deadlineNs)
    {
        // The frame is shown: the threads it handed work to are woken now, before the loop sleeps.
        Player.Dispatcher.RunAfterShown();
        _events.WaitUntil(deadlineNs);
    }

    public void Dispose()
    {
        Log(_stats.ToString());
        Remote?.Dispose();
        Player.Root.Destroy();
        Desktop.Dispose();
        if (!Settings.Compact && WindowPlacement.Current(_window) is { } place) Settings.Window = place;
        Settings.Save(Platform.Log);
        _presenter.Dispose();
        SDL_DestroyWindow(_window);
        SDL_Quit();
        Platform.Dispose();
    }

    /// <summary>Starts SDL's video and opens the window hidden; it is shown once the first frame is drawn.</summary>
    private static SDL_Window* OpenWindow(SdlHostOptions options, WindowPlace? saved)
    {
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        // Under a window manager that grabs a click to focus (openbox) the X server hands SDL the click
        // twice, through XInput2 and as the replayed core event, at slightly different positions. The
        // core events alone are one each; the global keys listen through XInput2 on their own connection.
        SDL_SetHint("SDL_VIDEO_X11_XINPUT2"u8, "0"u8);
        // The click that focuses the window acts too, as it does in the other windows of a desktop.
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
        // Closing the window is a request the app may answer with a question; it quits itself.
        SDL_SetHint(SDL_HINT_QUIT_ON_LAST_WINDOW_CLOSE, "0");
        SkiaPresenter.PreferNativeSurface();
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) throw new InvalidOperationException($"SDL cannot start video: {SDL_GetError()}");
        // A pad's buttons count while the game has the focus; without gamepads the app runs as before.
        SDL_SetHint(SDL_HINT_JOYSTICK_ALLOW_BACKGROUND_EVENTS, "1");
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD)) Console.Error.WriteLine($"no gamepads: {SDL_GetError()}");
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        var window = SDL_CreateWindow(options.Title, options.Width, options.Height, flags);
        if (window == null)
        {
            var error = SDL_GetError();
            SDL_Quit();
            throw new InvalidOperationException($"SDL cannot open a window: {error}");
        }
        if (!WindowPlacement.Restore(window, saved))
        {
            FitDesktopScale(window, options);
            WindowPlacement.FitUsableArea(window);
        }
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

    /// <summary>
    /// Draws what changed and shows it, pumping input between slices of the work so that it is stamped
    /// on arrival. Once the window is shown the areas are drawn the smallest first and go out as soon
    /// as a slice's worth is drawn: what a press changes (a time, a row) reaches the screen before a
    /// scrolled list does, and the whole picture still within the same frame.
    /// </summary>
    private void Draw()
    {
        if (Player.IsPaused) return;
        var showEach = _shown && !_presentPending;
        long presentNs = 0;
        var shown = true;
        var changed = 0;
        if (Player.NeedsRedraw || _pictureStale) (changed, shown) = RenderChanges(showEach, ref presentNs);
        // Shown once there is a picture; what a hidden window was sent is lost, so the first present follows.
        if (!_shown) _shown = SDL_ShowWindow(_window);
        var whole = new SKRectI(0, 0, _presenter.Width, _presenter.Height);
        if (_presentPending) shown = Present(new ReadOnlySpan<SKRectI>(in whole), ref presentNs);
        else if (!showEach && changed > 0) shown = Present(CollectionsMarshal.AsSpan(_areas), ref presentNs);
        else if (changed == 0) return;
        if (!shown) return;
        _presentPending = false;
        _stats.Present(presentNs);
        if (_shown && !_firstFrameLogged) LogFirstFrame();
    }

    /// <summary>
    /// Redraws the areas whose picture changed (all of it after a resize), the smallest first, shown
    /// as soon as they are drawn when <paramref name="showEach"/>; returns how many, and false when
    /// showing found the window resized.
    /// </summary>
    private (int Areas, bool Shown) RenderChanges(bool showEach, ref long presentNs)
    {
        var start = NowNs;
        _stats.Step = "render";
        _areas.Clear();
        _areas.AddRange(Player.PrepareRender(whole: _pictureStale, maxAreaPixels: SlicePixels));
        _areas.Sort(static (a, b) => Pixels(a).CompareTo(Pixels(b)));
        _pictureStale = false;
        var spent = NowNs - start;
        _events.PumpIfDue();
        var shown = true;
        var areas = CollectionsMarshal.AsSpan(_areas);
        long unshownPixels = 0;
        for (int i = 0, unshown = 0; i < areas.Length; i++)
        {
            // Drawn areas go out together up to a slice's worth, so a frame of small changes is one round trip;
            // the first of them, the smallest, without waiting for larger ones.
            var batch = unshown == 0 ? FirstShowPixels : SlicePixels;
            if (showEach && unshownPixels > 0 && unshownPixels + Pixels(areas[i]) > batch)
            {
                shown = Present(areas[unshown..i], ref presentNs);
                (unshown, unshownPixels) = (i, 0);
                if (!shown) break;
            }
            _stats.Step = "render";
            start = NowNs;
            Player.RenderArea(_presenter.Canvas, areas[i]);
            spent += NowNs - start;
            unshownPixels += Pixels(areas[i]);
            _events.PumpIfDue();
            if (showEach && i == areas.Length - 1) shown = Present(areas[unshown..], ref presentNs);
        }
        _stats.Render(spent);
        return (_areas.Count, shown);
    }

    /// <summary>
    /// Shows the areas, a batch of slices at a time (each batch waits for the X server's round trip),
    /// adding the time to <paramref name="spent"/>; false when the window was resized meanwhile.
    /// </summary>
    private bool Present(ReadOnlySpan<SKRectI> areas, ref long spent)
    {
        var slices = CollectionsMarshal.AsSpan(Slices(areas));
        _stats.Step = "present";
        for (var count = 0; !slices.IsEmpty; slices = slices[count..])
        {
            count = BatchLength(slices);
            var start = NowNs;
            var shown = _presenter.Present(slices[..count]);
            spent += NowNs - start;
            _events.PumpIfDue();
            if (shown) continue;
            // The new surface is drawn whole in the next frame.
            var (width, height) = PixelSize();
            Resized(width, height);
            return false;
        }
        return true;
    }

    private void LogFirstFrame()
    {
        _firstFrameLogged = true;
        Log($"first frame shown after {StartUp.SinceProcessStart().TotalMilliseconds:0} ms");
    }

    /// <summary>How many of the first slices add up to about <see cref="SlicePixels"/> (at least one).</summary>
    private static int BatchLength(ReadOnlySpan<SKRectI> slices)
    {
        var count = 1;
        for (long pixels = Pixels(slices[0]); count < slices.Length && (pixels += Pixels(slices[count])) <= SlicePixels;) count++;
        return count;
    }

    private static long Pixels(SKRectI area) => (long)area.Width * area.Height;

    /// <summary>The areas cut into bands of about <see cref="SlicePixels"/>, to pump input between showing them.</summary>
    private List<SKRectI> Slices(ReadOnlySpan<SKRectI> areas)
    {
        _slices.Clear();
        foreach (var area in areas)
        {
            var rows = Math.Max(1, SlicePixels / Math.Max(1, area.Width));
            for (var top = area.Top; top < area.Bottom; top += rows)
                _slices.Add(new SKRectI(area.Left, top, area.Right, Math.Min(area.Bottom, top + rows)));
        }
        return _slices;
    }

    private void Handle(in SDL_Event e)
    {
        if ((SDL_EventType)e.type is SDL_EventType.SDL_EVENT_KEY_DOWN or SDL_EventType.SDL_EVENT_KEY_UP && Desktop.WindowKey(e.key)) return;
        if (_input.Translate(e)) return;
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
                _quit = true;
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                if (SDL_OpenGamepad(e.gdevice.which) is var pad && pad != null) Log($"gamepad: {SDL_GetGamepadName(pad)}");
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                if (SDL_GetGamepadFromID(e.gdevice.which) is var gone && gone != null) SDL_CloseGamepad(gone);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN or SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
                Desktop.GamepadButton((SDL_GamepadButton)e.gbutton.button, e.gbutton.down, (long)e.gbutton.timestamp);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                _quit = Player.RequestClose();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                Resized(e.window.data1, e.window.data2);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                _input.PixelDensity = SDL_GetWindowPixelDensity(_window);
                Resized(_presenter.Width, _presenter.Height);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_CHANGED or SDL_EventType.SDL_EVENT_DISPLAY_CURRENT_MODE_CHANGED:
                _pacer.PeriodNs = FramePeriod();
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
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED or SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                Player.SetFocused((SDL_EventType)e.type == SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                _presentPending = true;
                break;
            case SDL_EventType.SDL_EVENT_DROP_FILE:
                if (Marshal.PtrToStringUTF8((IntPtr)e.drop.data) is { } path && !Platform.Gallery.Dropped(path)) Platform.FileDialogs.Drop(path);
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
        _presenter.Reopen();
        _input.PixelSize = new(_presenter.Width, _presenter.Height);
        _input.PixelDensity = SDL_GetWindowPixelDensity(_window);
        // A bigger window shows more rows, not bigger ones: the default window's size at most, in this display's pixels.
        var displayScale = SDL_GetWindowDisplayScale(_window);
        Player.MaxScale = DesktopScale * (displayScale > 0 ? displayScale : 1);
        Player.SetCanvasSize(_presenter.Width, _presenter.Height);
        _pictureStale = true;
    }

    /// <summary>Pixels per layout unit in the default window, 540 pixels for the layout's 1080 units.</summary>
    public const float DesktopScale = 0.5f;

    private (int width, int height) PixelSize()
    {
        int w, h;
        SDL_GetWindowSizeInPixels(_window, &w, &h);
        return (w, h);
    }

    private long FramePeriod()
    {
        if (_fixedPeriodNs is { } fixedNs) return fixedNs;
        var mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(_window));
        var hz = mode != null && mode->refresh_rate > 0 ? mode->refresh_rate : FallbackRefreshHz;
        return (long)(1e9 / hz);
    }

    private void Log(string line) => Platform.Log.Write(line);
}
