using SDL;
using static SDL.SDL3;

namespace Quillrun.Desktop;

/// <summary>
/// The window's event queue: pumps it (SDL's X11 back end stamps an event when it is pumped, so every
/// pump is noted for the stats and the global keys' stamps), waits on it, and hands each event to the
/// host. It notes input that a frame must show at once: keys, presses, releases, the wheel, text, a
/// dropped file, and work posted from another thread (a global key, an answer), which also ends a wait.
/// Pointer moves do not: a drag is drawn at the display's pace.
/// </summary>
internal sealed unsafe class SdlEventPump
{
    public delegate void Handler(in SDL_Event e);

    private readonly FrameStats _stats;
    private readonly Action<long> _pumped;
    private readonly Handler _handle;
    private readonly uint _wakeEvent;
    private readonly int _loopThread = Environment.CurrentManagedThreadId;

    /// <summary>Set while the loop waits: work posted meanwhile must wake it.</summary>
    private volatile int _waiting;
    private volatile bool _inputArrived;

    /// <param name="pumped">Told the end of every pump, on the loop's thread.</param>
    public SdlEventPump(FrameStats stats, Action<long> pumped, Handler handle)
    {
        (_stats, _pumped, _handle) = (stats, pumped, handle);
        _wakeEvent = SDL_RegisterEvents(1);
    }

    public static long NowNs => (long)SDL_GetTicksNS();

    /// <summary>Input or posted work arrived since <see cref="FrameStarted"/>.</summary>
    public bool InputArrived => _inputArrived;

    /// <summary>The frame that shows what arrived so far begins.</summary>
    public void FrameStarted() => _inputArrived = false;

    /// <summary>
    /// Called by the dispatcher after each post, on the posting thread. The loop's own posts wait for
    /// the next paced frame; another thread's are input and wake the loop from any wait.
    /// </summary>
    public void WakeUp()
    {
        if (Environment.CurrentManagedThreadId != _loopThread) _inputArrived = true;
        if (Interlocked.Exchange(ref _waiting, 0) == 0) return;
        var wake = new SDL_Event { type = _wakeEvent };
        SDL_PushEvent(&wake);
    }

    public void Pump()
    {
        _stats.BeforePump(NowNs);
        SDL_PumpEvents();
        Pumped();
    }

    /// <summary>
    /// Input is stamped when it is pumped, to within this: between the steps of a frame the loop
    /// pumps only once this long has passed since the last pump. A pump is a round trip to the
    /// window system of several microseconds, and a press's frame has a dozen steps.
    /// </summary>
    public const long PumpGapNs = 200_000;

    /// <summary>Pumps unless the last pump was less than <see cref="PumpGapNs"/> ago.</summary>
    public void PumpIfDue()
    {
        if (NowNs - _lastPumpNs >= PumpGapNs) Pump();
    }

    /// <summary>Pumps, then handles every event queued.</summary>
    public void HandlePending()
    {
        Pump();
        HandleQueued();
    }

    /// <summary>
    /// Handles the events already in SDL's queue without pumping again: polling pumps on every call,
    /// a round trip to the window system for each event a press brings.
    /// </summary>
    private void HandleQueued()
    {
        SDL_Event e;
        while (SDL_PeepEvents(&e, 1, SDL_EventAction.SDL_GETEVENT, (uint)SDL_EventType.SDL_EVENT_FIRST, (uint)SDL_EventType.SDL_EVENT_LAST) == 1) Handle(e);
    }

    /// <summary>Waits for an event until <paramref name="deadlineNs"/> (long.MaxValue: until one comes), then handles it and every one queued behind it.</summary>
    public void WaitUntil(long deadlineNs)
    {
        // Before the last look (a full fence): work posted from now on pushes a wake-up event.
        Interlocked.Exchange(ref _waiting, 1);
        var left = deadlineNs - NowNs;
        if (_inputArrived || left <= 0)
        {
            _waiting = 0;
            return;
        }
        SDL_Event e;
        _stats.Step = "waiting";
        _stats.BeforePump(NowNs);
        var got = deadlineNs == long.MaxValue ? SDL_WaitEvent(&e) : SDL_WaitEventTimeout(&e, (int)Math.Min(int.MaxValue, (left + 999_999) / 1_000_000));
        Pumped();
        _waiting = 0;
        _stats.Step = "events";
        if (!got) return;
        Handle(e);
        HandleQueued();
    }

    private long _lastPumpNs;

    private void Pumped()
    {
        var now = NowNs;
        _lastPumpNs = now;
        _stats.Pumped(now);
        _pumped(now);
    }

    private void Handle(in SDL_Event e)
    {
        if (IsInput((SDL_EventType)e.type) || e.type == _wakeEvent) _inputArrived = true;
        _handle(e);
    }

    private static bool IsInput(SDL_EventType type) => type is SDL_EventType.SDL_EVENT_KEY_DOWN or SDL_EventType.SDL_EVENT_KEY_UP
        or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP or SDL_EventType.SDL_EVENT_MOUSE_WHEEL
        or SDL_EventType.SDL_EVENT_FINGER_DOWN or SDL_EventType.SDL_EVENT_FINGER_UP or SDL_EventType.SDL_EVENT_FINGER_CANCELED
        or SDL_EventType.SDL_EVENT_TEXT_INPUT or SDL_EventType.SDL_EVENT_DROP_FILE or SDL_EventType.SDL_EVENT_QUIT
        or SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED;
}
