using static Quillrun.Desktop.X11RawInput;

namespace Quillrun.Desktop;

/// <summary>A raw key or button event as the listener heard it: its X key code or button, and the engine clock on arrival.</summary>
/// <param name="ServerTimeMs">The X server's time of the event (milliseconds of its monotonic clock).</param>
internal readonly record struct RawInput(int Code, bool IsButton, bool Down, long StampNs, ulong ServerTimeMs);

/// <summary>
/// Hears every key and button on the X display, whichever window has the focus: XInput2 raw events
/// selected on the root window, over a connection of its own on a thread of its own. It only
/// listens (nothing is grabbed, the focused window gets every key), stamps each event with the
/// engine clock as it arrives, and hands key events on. It also keeps the last presses, so that a
/// press SDL delivers late (a stalled loop) can take the earlier stamp.
/// </summary>
internal sealed unsafe class GlobalKeyListener : IDisposable
{
    /// <summary>A window press matches a raw press of the same key or button at most this much earlier.</summary>
    public const long MatchWindowNs = 50_000_000;

    private const int RecentCapacity = 64;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly Func<long> _clock;
    private readonly Action<RawInput> _onKey;
    private readonly Thread? _thread;
    private readonly HashSet<int> _keysDown = new();
    private readonly (RawInput press, bool used)[] _recent = new (RawInput, bool)[RecentCapacity];
    private int _recentNext;
    private volatile bool _stop;

    /// <summary>A pipe whose write end wakes the listener to stop: it sleeps in poll otherwise, costing an idle app nothing.</summary>
    private readonly int _wakeRead = -1, _wakeWrite = -1;

    /// <param name="videoDriver">SDL's video driver: only an X11 session has raw events for every window.</param>
    /// <param name="onKey">Called on the listener's thread for each key press and release (repeats left out).</param>
    public GlobalKeyListener(string? videoDriver, Func<long> clock, Action<RawInput> onKey)
    {
        (_clock, _onKey) = (clock, onKey);
        Problem = Open(videoDriver, out _display, out _opcode);
        if (Problem is not null) return;
        var wake = stackalloc int[2];
        if (X11RawInput.pipe(wake) == 0) (_wakeRead, _wakeWrite) = (wake[0], wake[1]);
        _thread = new Thread(Listen) { Name = "global keys", IsBackground = true };
        _thread.Start();
    }

    /// <summary>Null while listening; else why global keys cannot work here.</summary>
    public string? Problem { get; }

    /// <summary>
    /// The earlier of <paramref name="stampNs"/> and the stamp of the raw press of the same key or
    /// button heard at most <see cref="MatchWindowNs"/> before it, or before <paramref name="waitingSinceNs"/>
    /// (when the loop last pumped: a press that waited out a stall matches from then); each raw press serves once.
    /// </summary>
    public long EarliestStamp(int code, bool isButton, long stampNs, long waitingSinceNs)
    {
        var from = Math.Min(stampNs, waitingSinceNs) - MatchWindowNs;
        lock (_recent)
        {
            for (var n = 1; n <= RecentCapacity; n++)
            {
                var i = (_recentNext - n + RecentCapacity) % RecentCapacity;
                var (press, used) = _recent[i];
                if (used || press.Code != code || press.IsButton != isButton || press.StampNs == 0) continue;
                if (press.StampNs > stampNs || press.StampNs < from) continue;
                _recent[i].used = true;
                return press.StampNs;
            }
        }
        return stampNs;
    }

    public void Dispose()
    {
        _stop = true;
        byte stop = 1;
        if (_wakeWrite >= 0) X11RawInput.write(_wakeWrite, &stop, 1);
        _thread?.Join(TimeSpan.FromSeconds(2));
        if (_display != 0) XCloseDisplay(_display);
        foreach (var fd in (int[])[_wakeRead, _wakeWrite])
            if (fd >= 0) X11RawInput.close(fd);
    }

    private static string? Open(string? videoDriver, out nint display, out int opcode)
    {
        (display, opcode) = (0, 0);
        if (videoDriver != "x11") return $"the session is not X11 (video driver {videoDriver ?? "none"})";
        try
        {
            display = XOpenDisplay(null);
            if (display == 0) return "no X display could be opened";
            int major = 2, minor = 0, op, firstEvent, firstError;
            fixed (byte* name = "XInputExtension\0"u8)
                if (XQueryExtension(display, name, &op, &firstEvent, &firstError) == 0) return Close(ref display, "the X server has no XInput extension");
            opcode = op;
            if (XIQueryVersion(display, &major, &minor) != 0) return Close(ref display, "the X server has no XInput 2");
            var mask = stackalloc byte[MaskLength];
            foreach (var type in new[] { RawKeyPress, RawKeyRelease, RawButtonPress, RawButtonRelease }) mask[type >> 3] |= (byte)(1 << (type & 7));
            var masks = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = MaskLength, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &masks, 1);
            XFlush(display);
            return null;
        }
        catch (DllNotFoundException e)
        {
            if (display != 0) Close(ref display, "");
            return $"a library is missing ({e.Message.Split(':')[0]})";
        }
    }

    private static string Close(ref nint display, string problem)
    {
        XCloseDisplay(display);
        display = 0;
        return problem;
    }

    private void Listen()
    {
        var polls = stackalloc PollFd[2];
        polls[0] = new PollFd { Fd = XConnectionNumber(_display), Events = 1 };
        polls[1] = new PollFd { Fd = _wakeRead, Events = 1 };
        // Without a wake pipe the stop flag is looked at now and then.
        var timeoutMs = _wakeRead >= 0 ? -1 : 100;
        XEvent e;
        while (!_stop)
        {
            if (XPending(_display) == 0)
            {
                X11RawInput.poll(polls, _wakeRead >= 0 ? 2u : 1u, timeoutMs);
                continue;
            }
            XNextEvent(_display, &e);
            var arrived = _clock();
            if (e.Cookie.Type != GenericEvent || e.Cookie.Extension != _opcode || XGetEventData(_display, &e.Cookie) == 0) continue;
            try { Heard(*(XIRawEvent*)e.Cookie.Data, arrived); }
            finally { XFreeEventData(_display, &e.Cookie); }
        }
    }

    private void Heard(in XIRawEvent raw, long arrived)
    {
        var isButton = raw.EvType is RawButtonPress or RawButtonRelease;
        var down = raw.EvType is RawKeyPress or RawButtonPress;
        var input = new RawInput(raw.Detail, isButton, down, arrived, raw.Time);
        if (down)
            lock (_recent)
            {
                _recent[_recentNext] = (input, false);
                _recentNext = (_recentNext + 1) % RecentCapacity;
            }
        if (isButton) return;
        // The server repeats a held key as presses; only the first one and the release count.
        if (down ? !_keysDown.Add(raw.Detail) : !_keysDown.Remove(raw.Detail)) return;
        _onKey(input);
    }
}
