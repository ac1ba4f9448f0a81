using System.Numerics;
using SkiaSharp;

namespace Quillrun.Engine;

/// <summary>
/// The whole app without a window, on test doubles. Tests drive it the way a person would: every
/// input verb queues its events (stamped with the fake clock's time, in window pixels) and runs one
/// frame, so its effect is visible when the verb returns.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private const int MousePointer = 0;
    private static readonly Uri NowhereAddress = new("http://127.0.0.1:9/");
    private readonly bool _ownsDataDirectory;
    private bool _disposed;

    /// <param name="buildScene">Builds the scene on the fresh player; the host then runs the creation step.</param>
    /// <param name="dataDirectory">The data directory; by default a fresh temporary one, deleted on dispose.</param>
    /// <param name="httpBaseAddress">Where every HTTP request is sent instead (a loop-back server). Without
    /// one, requests go to a closed loop-back port and fail at once: a test never reaches the internet.</param>
    /// <param name="assetsRoot">The text assets folder; by default "Assets" beside the app's assembly.</param>
    /// <param name="httpTimeout">How long a request may take; by default the app's own time-out.</param>
    /// <param name="desktop">Desktop-only options, as a desktop host has them; none by default, as on a phone.</param>
    public HeadlessHost(Action<Player> buildScene, string? dataDirectory = null, string language = "English",
        int width = 1080, int height = 1920, Uri? httpBaseAddress = null, string? assetsRoot = null, TimeSpan? httpTimeout = null,
        IDesktopOptions? desktop = null)
    {
        _ownsDataDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("quillrun-").FullName;
        Device = new FakeDevice { LanguageEnglishName = language, Orientation = OrientationOf(width, height) };
        Storage = new FileStorage(DataDirectory, Log);
        TextAssets = new DirectoryTextAssets(assetsRoot);
        Http = new HttpService(Device.Version, httpBaseAddress ?? NowhereAddress, httpTimeout);
        Platform = new PlatformServices(Device, Storage, TextAssets, Http, Gallery, Log, Clock) { FileDialogs = FileDialogs, Desktop = desktop };
        Player = new Player(Platform, width, height);
        try
        {
            OnLoop(() =>
            {
                buildScene(Player);
                Player.Begin();
            });
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public Player Player { get; }
    public IPlatform Platform { get; }
    public ManualClock Clock { get; } = new();
    public FakeDevice Device { get; }
    public FakeGallery Gallery { get; } = new();
    public FakeFileDialogs FileDialogs { get; } = new();
    public FileStorage Storage { get; }
    public DirectoryTextAssets TextAssets { get; }
    public HttpService Http { get; }
    public MemoryLog Log { get; } = new();
    public string DataDirectory { get; }

    public IReadOnlyList<string> LogLines => Log.Lines;

    /// <summary>Raised by <see cref="Dispose"/> after the scene is destroyed: the app clears its static state here.</summary>
    public event Action? Disposed;

    /// <summary>
    /// One frame at the current clock time, and the follow-up frames it asked for, as a window's loop
    /// runs them at once; the threads the frames handed work to are woken after each, as a shown frame's are.
    /// </summary>
    public void Step() => OnLoop(() =>
    {
        for (var frames = 0; frames == 0 || Player.HasFollowUps && frames < MostFollowUps; frames++)
        {
            Player.Frame();
            Player.Dispatcher.RunAfterShown();
        }
    });

    /// <summary>A follow-up that keeps asking for another cannot hold a step for ever.</summary>
    private const int MostFollowUps = 8;

    /// <summary>Moves the clock by <paramref name="span"/> with a frame every 1/60 s (and one at the end).</summary>
    public void Advance(TimeSpan span)
    {
        var start = Clock.NowNanoseconds;
        var end = start + span.Ticks * 100;
        for (var frame = 1; Clock.NowNanoseconds < end; frame++)
        {
            Clock.NowNanoseconds = Math.Min(end, start + (long)Math.Round(frame * 1e9 / 60));
            Step();
        }
    }

    public void PointerDown(Vector2 layoutPosition) => Pointer(PointerPhase.Down, layoutPosition);
    public void PointerMove(Vector2 layoutPosition) => Pointer(PointerPhase.Move, layoutPosition);
    public void PointerUp(Vector2 layoutPosition) => Pointer(PointerPhase.Up, layoutPosition);

    public void PointerDown(SceneObject target) => PointerDown(CentreOf(target));
    public void PointerMove(SceneObject target) => PointerMove(CentreOf(target));
    public void PointerUp(SceneObject target) => PointerUp(CentreOf(target));

    /// <summary>Turns the mouse wheel by <paramref name="lines"/> (positive: up) over a layout position, then runs a frame.</summary>
    public void Wheel(Vector2 layoutPosition, float lines)
    {
        Player.Input.Enqueue(new WheelInput(Player.LayoutToWindow(layoutPosition), lines, Clock.NowNanoseconds));
        Step();
    }

    /// <summary>Press and release at the centre of <paramref name="target"/>, a frame each.</summary>
    public void Tap(SceneObject target)
    {
        var at = CentreOf(target);
        PointerDown(at);
        PointerUp(at);
    }

    /// <summary>Press on <paramref name="target"/>, keep it pressed while the clock moves, release.</summary>
    public void Hold(SceneObject target, int milliseconds)
    {
        var at = CentreOf(target);
        PointerDown(at);
        Advance(TimeSpan.FromMilliseconds(milliseconds));
        PointerUp(at);
    }

    /// <summary>Committed text, as the OS delivers it to a focused field.</summary>
    public void Type(string text)
    {
        Player.Input.Enqueue(new TextInput(text, Clock.NowNanoseconds));
        Step();
    }

    /// <summary>Key down in one frame, key up in the next.</summary>
    public void PressKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        Player.Input.Enqueue(new KeyInput(key, true, modifiers, false, Clock.NowNanoseconds));
        Step();
        Player.Input.Enqueue(new KeyInput(key, false, modifiers, false, Clock.NowNanoseconds));
        Step();
    }

    /// <summary>The platform's back key, which the desktop reports as Escape.</summary>
    public void PressBack() => PressKey(Key.Escape);

    /// <summary>A new canvas size in pixels; the device orientation follows the shape, as on the desktop.</summary>
    public void Resize(int width, int height)
    {
        Device.Orientation = OrientationOf(width, height);
        OnLoop(() => Player.SetCanvasSize(width, height));
        Step();
    }

    /// <summary>The app's window gains (true) or loses (false) the input focus.</summary>
    public void Focus(bool focused)
    {
        OnLoop(() => Player.SetFocused(focused));
        Step();
    }

    /// <summary>The user closes the window; true when the app lets it close at once.</summary>
    public bool RequestClose()
    {
        var close = false;
        OnLoop(() => close = Player.RequestClose());
        Step();
        return close;
    }

    /// <summary>The app goes to the background (true) or comes back (false).</summary>
    public void Pause(bool paused)
    {
        OnLoop(() => Player.SetPaused(paused));
        Step();
    }

    /// <summary>Renders the current scene offscreen at the canvas size and writes it as a PNG.</summary>
    public void Screenshot(string path)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Player.PixelWidth, Player.PixelHeight, SKColorType.Bgra8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"no {Player.PixelWidth}x{Player.PixelHeight} surface");
        OnLoop(() => Player.Render(surface.Canvas));
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder) Directory.CreateDirectory(folder);
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    /// <summary>The centre of <paramref name="target"/> in root layout units, with the layout brought up to date.</summary>
    public Vector2 CentreOf(SceneObject target)
    {
        if (!target.ActiveInHierarchy || target.Scene != Player.Scene)
            throw new InvalidOperationException($"'{target}' is not shown, so it cannot be pointed at");
        OnLoop(Player.LayoutNow);
        var corners = target.Transform.GetWorldCorners();
        return (corners[0] + corners[2]) / 2;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            OnLoop(() => Player.Root.Destroy());
        }
        finally
        {
            Disposed?.Invoke();
            Storage.Dispose();
            if (_ownsDataDirectory) TryDeleteDirectory(DataDirectory);
        }
    }

    private void Pointer(PointerPhase phase, Vector2 layoutPosition)
    {
        Player.Input.Enqueue(new PointerInput(phase, MousePointer, Player.LayoutToWindow(layoutPosition), Clock.NowNanoseconds));
        Step();
    }

    /// <summary>
    /// Runs player code with the main-thread dispatcher as the context, as the frame loop does, and
    /// gives the test's own context back afterwards (an awaiting test must not resume inside the app's queue).
    /// </summary>
    private void OnLoop(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Player.Dispatcher);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    private static DeviceOrientation OrientationOf(int width, int height) =>
        height > width ? DeviceOrientation.Portrait : DeviceOrientation.LandscapeLeft;

    private static void TryDeleteDirectory(string path)
    {
        try { Directory.Delete(path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
