namespace Quillrun.Desktop.Remote;

/// <summary>
/// The overlay's view of the run as last published on the loop, and the sockets waiting for it: a
/// change of the state reaches them at once, the running times at most 30 times a second. Each
/// socket sends only the newest view, so a slow one skips views and never holds up the loop.
/// </summary>
internal sealed class OverlayFeed
{
    private const long TickPeriodNs = 1_000_000_000 / 30;

    private readonly List<SemaphoreSlim> _waiting = new();
    private volatile Published _latest = new(OverlayView.Empty, 0, 0);

    /// <summary>A view with its serialised forms, made on first use by whichever thread sends it.</summary>
    internal sealed class Published(OverlayView view, long stateVersion, long tickNs)
    {
        private byte[]? _state, _tick;

        public OverlayView View => view;
        public long StateVersion => stateVersion;
        public long TickNs => tickNs;
        public byte[] State => _state ??= view.StateJson();
        public byte[] Tick => _tick ??= view.TickJson();
    }

    public Published Latest => _latest;

    public int Listeners { get { lock (_waiting) return _waiting.Count; } }

    /// <summary>On the loop: the view as shown now. Unchanged views and ticks too soon after the last are dropped.</summary>
    public void Publish(OverlayView view, long nowNs)
    {
        var last = _latest;
        if (last.StateVersion > 0 && last.View.SameStateAs(view))
        {
            if (last.View.SameTimesAs(view) || nowNs - last.TickNs < TickPeriodNs) return;
            _latest = new Published(view, last.StateVersion, nowNs);
        }
        else _latest = new Published(view, last.StateVersion + 1, nowNs);
        lock (_waiting)
            foreach (var signal in _waiting)
                if (signal.CurrentCount == 0) signal.Release();
    }

    public SemaphoreSlim Listen()
    {
        var signal = new SemaphoreSlim(1);
        lock (_waiting) _waiting.Add(signal);
        return signal;
    }

    public void Leave(SemaphoreSlim signal)
    {
        lock (_waiting) _waiting.Remove(signal);
    }
}
