using System.Numerics;
using SkiaSharp;

namespace Quillrun.Engine;

/// <summary>
/// The frame loop. One frame: pending Starts, input, Update, coroutine steps, main-thread
/// continuations, layout, then (when something changed) render. Exceptions from scripts are logged
/// and the loop goes on.
/// </summary>
public sealed class Player
{
    private readonly SceneRenderer _renderer = new();
    private readonly Action _frameSteps;
    private long _renderedVersion = -1;

    public IPlatform Platform { get; }
    public Scene Scene { get; }
    public EventSystem Events { get; }
    public InputQueue Input { get; } = new();
    public MainThreadDispatcher Dispatcher { get; }
    public IClock Clock => Platform.Clock;
    public ILog Log => Platform.Log;

    /// <summary>Number of the current frame, counting from 1 for the first frame after <see cref="Begin"/>.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Window pixels per layout unit.</summary>
    public float ScaleFactor { get; private set; } = 1;
    public int PixelWidth { get; private set; }
    public int PixelHeight { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsFocused { get; private set; } = true;

    public Player(IPlatform platform, int pixelWidth, int pixelHeight)
    {
        Platform = platform;
        _frameSteps = FrameSteps;
        Scene = new Scene(platform.Log) { Player = this };
        Dispatcher = new MainThreadDispatcher(platform.Log);
        Events = new EventSystem(this);
        Scene.Coroutines.TaskDone = () => Dispatcher.WakeUp?.Invoke();
        Scene.Root.AddComponent<CanvasScaler>();
        SetCanvasSize(pixelWidth, pixelHeight);
    }

    public SceneObject Root => Scene.Root;

    /// <summary>The creation step: Awake and OnEnable of every active behaviour. Start runs in the first frame.</summary>
    public void Begin() => OnLoop(Scene.Lifecycle.Begin);

    public void SetCanvasSize(int pixelWidth, int pixelHeight)
    {
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        var scaler = Scene.Root.GetComponent<CanvasScaler>();
        ScaleFactor = scaler?.ScaleFor(pixelWidth, pixelHeight) ?? 1;
        Scene.Root.Transform.SetRootSize(new Vector2(pixelWidth / ScaleFactor, pixelHeight / ScaleFactor));
    }

    /// <summary>
    /// The most window pixels per layout unit before the zoom: a window larger than the layout's
    /// reference then shows more of the layout rather than a bigger one. Null: it grows with the window.
    /// </summary>
    public float? MaxScale
    {
        get => Scaler.MaxScale;
        set
        {
            if (Scaler.MaxScale == value) return;
            Scaler.MaxScale = value;
            SetCanvasSize(PixelWidth, PixelHeight);
        }
    }

    /// <summary>The user's text size: 1.25 shows text and rows a quarter larger, whatever the window.</summary>
    public float Zoom
    {
        get => Scaler.Zoom;
        set
        {
            if (Scaler.Zoom == value) return;
            Scaler.Zoom = value;
            SetCanvasSize(PixelWidth, PixelHeight);
        }
    }

    private CanvasScaler Scaler => Scene.Root.GetComponent<CanvasScaler>()!;

    /// <summary>Window pixels (y down) to root layout units (y up).</summary>
    public Vector2 WindowToLayout(Vector2 pixels) =>
        new(pixels.X / ScaleFactor, (PixelHeight - pixels.Y) / ScaleFactor);

    public Vector2 LayoutToWindow(Vector2 layout) =>
        new(layout.X * ScaleFactor, PixelHeight - layout.Y * ScaleFactor);

    /// <summary>Runs one frame without drawing; <see cref="NeedsRedraw"/> then tells whether to call <see cref="Render"/>.</summary>
    public void Frame()
    {
        // For a host that did not run them when it showed the last frame.
        Dispatcher.RunAfterShown();
        FrameCount++;
        OnLoop(_frameSteps);
    }

    /// <summary>
    /// Called between the steps of a frame (input, updates, coroutines and posted work, layout): a
    /// host that stamps input when it pumps it pumps here, so that no one step keeps input waiting.
    /// </summary>
    public Action? BetweenSteps { get; set; }

    private List<Action> _followUps = new(), _runningFollowUps = new();

    /// <summary>
    /// Runs <paramref name="action"/> in a frame of its own that follows as soon as this one is shown,
    /// without waiting for the display's pace: what a press changes is shown first, and what follows
    /// from it (a list scrolled to keep the next row in view) a moment later. The same follow-up
    /// asked for again before it runs runs once.
    /// </summary>
    public void FollowUp(Action action)
    {
        if (!_followUps.Contains(action)) _followUps.Add(action);
    }

    /// <summary>Follow-ups are queued: the host runs the next frame at once, as it does for input.</summary>
    public bool HasFollowUps => _followUps.Count > 0;

    private void FrameSteps()
    {
        (_followUps, _runningFollowUps) = (_runningFollowUps, _followUps);
        foreach (var followUp in _runningFollowUps)
        {
            try { followUp(); }
            catch (Exception e) { Log.Write($"follow-up: {e}"); }
        }
        _runningFollowUps.Clear();
        Scene.Lifecycle.RunPendingStarts();
        try { Events.Process(Input.Drain()); }
        catch (Exception e) { Log.Write($"input: {e}"); }
        BetweenSteps?.Invoke();
        Scene.Lifecycle.RunUpdates();
        BetweenSteps?.Invoke();
        Scene.Coroutines.StepAll();
        Dispatcher.RunPending();
        Scene.Lifecycle.RunPendingStarts();
        BetweenSteps?.Invoke();
        LayoutNow();
    }

    /// <summary>Runs scene code with the loop's dispatcher as the synchronization context, so awaits come back into a frame.</summary>
    private void OnLoop(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Dispatcher);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>Brings every layout-driven rectangle up to date at once: the parts that changed since the last pass.</summary>
    public void LayoutNow()
    {
        if (!Scene.LayoutDirty) return;
        Guard(Scene.Layout, "layout");
    }

    public bool NeedsRedraw => Scene.Version != _renderedVersion;

    /// <summary>How many objects the renderer visited to list what it draws, for tests and benchmarks of what a frame costs.</summary>
    internal long CollectedObjects => _renderer.CollectedObjects;

    /// <summary>
    /// Clock time of the next frame the loop must run when no input arrives: the current time or
    /// earlier while queued input or posted work waits, something changed since the last render, a
    /// coroutine steps or a behaviour wants frames (<see cref="Behaviour.WantsFrames"/>); else the
    /// earliest <see cref="Behaviour.NextFrameDueNs"/>, long.MaxValue for none. A host may sleep until
    /// then or the next event; posts from other threads call <see cref="MainThreadDispatcher.WakeUp"/>.
    /// While paused nothing is shown, so neither changes nor behaviours that want frames count.
    /// </summary>
    public long NextFrameDue()
    {
        var now = Clock.NowNanoseconds;
        if (!Input.IsEmpty || Dispatcher.Pending > 0 || HasFollowUps || Scene.Lifecycle.HasPendingStarts || Scene.Coroutines.AnyDue) return now;
        if (IsPaused) return long.MaxValue;
        if (NeedsRedraw || Scene.LayoutDirty) return now;
        try { return Scene.Lifecycle.NextFrameDue(now); }
        catch (Exception e)
        {
            Log.Write($"frame request: {e}");
            return now;
        }
    }

    /// <summary>Draws the whole scene onto a canvas of <see cref="PixelWidth"/> by <see cref="PixelHeight"/> pixels.</summary>
    public void Render(SKCanvas canvas)
    {
        foreach (var area in PrepareRender(whole: true)) RenderArea(canvas, area);
    }

    /// <summary>
    /// Lays the scene out and returns the pixel areas whose picture changed since the last render;
    /// <see cref="RenderArea"/> then draws each, on the canvas that holds the last render. Pass
    /// <paramref name="whole"/> when it does not (a new surface): the areas then cover the whole
    /// canvas. Areas are bands of about <paramref name="maxAreaPixels"/>, for a host that pumps
    /// input between them; draw them as they are, since cutting them further can change the pixels.
    /// </summary>
    public IReadOnlyList<SKRectI> PrepareRender(bool whole = false, int maxAreaPixels = int.MaxValue)
    {
        LayoutNow();
        _renderedVersion = Scene.Version;
        // Not through Guard: a closure per frame is garbage the frame loop need not make.
        try { return _renderer.Prepare(Scene, ScaleFactor, PixelWidth, PixelHeight, whole, maxAreaPixels); }
        catch (Exception e)
        {
            Log.Write($"render: {e}");
            return [];
        }
    }

    /// <summary>Draws the prepared picture inside <paramref name="area"/> (pixels), leaving the rest of the canvas as it is.</summary>
    public void RenderArea(SKCanvas canvas, SKRectI area)
    {
        // A frame in between may have destroyed a text whose glyphs the prepared picture holds.
        if (Scene.Version != _renderedVersion) throw new InvalidOperationException("the scene changed after PrepareRender");
        try { _renderer.Draw(canvas, area); }
        catch (Exception e) { Log.Write($"render: {e}"); }
    }

    /// <summary>The app's window gained (true) or lost (false) the input focus.</summary>
    public void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        // The host calls this from its event handling, between frames: awaits begun here must still come back into a frame.
        OnLoop(() => Scene.Lifecycle.BroadcastFocus(focused));
    }

    /// <summary>
    /// Asked when the user closes the window: true lets it close now; false keeps it open (the app
    /// asks the user and quits through the device itself). Without one the window closes.
    /// </summary>
    public Func<bool>? CloseRequestHandler { get; set; }

    /// <summary>The user asked to close the window; true when it may close now.</summary>
    public bool RequestClose()
    {
        if (CloseRequestHandler is not { } handler) return true;
        var close = true;
        OnLoop(() =>
        {
            try { close = handler(); }
            catch (Exception e) { Log.Write($"close request: {e}"); }
        });
        return close;
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        OnLoop(() => Scene.Lifecycle.BroadcastPause(paused));
    }

    private void Guard(Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Write($"{what}: {e}"); }
    }
}
