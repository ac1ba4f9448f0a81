namespace Quillrun.Desktop;

/// <summary>
/// What the host measures of its own loop once the first second is over: the update, render, present
/// and whole-frame times, and every stretch without pumping input, with the step the longest fell in.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Start-up work and the runtime's warm-up are not the steady state.</summary>
    public const int WarmUpFrames = 60;

    private readonly DurationStats _update = new(), _render = new(), _present = new(), _blind = new();
    private DurationStats _frame = new();
    private long _lastPumpNs, _longestBlindNs;
    private string _longestBlindStep = "";

    public long Frames { get; private set; }

    /// <summary>What the loop is doing, so that the longest stretch without pumping can be named.</summary>
    public string Step { get; set; } = "waiting";

    public long PresentCount => _present.Count;

    /// <summary>The whole frames since the warm-up, or since <see cref="RestartFrameTimes"/>.</summary>
    public DurationStats FrameTimes => _frame;

    public void RestartFrameTimes() => _frame = new();

    public void Update(long ns) => Measure(_update, ns);
    public void Render(long ns) => Measure(_render, ns);
    public void Present(long ns) => Measure(_present, ns);

    public void FrameDone(long ns)
    {
        Measure(_frame, ns);
        Frames++;
    }

    /// <summary>A pump begins at <paramref name="nowNs"/>: the stretch since the last one ends.</summary>
    public void BeforePump(long nowNs)
    {
        if (Frames <= WarmUpFrames) return;
        var stretch = nowNs - _lastPumpNs;
        _blind.Add(stretch);
        if (stretch > _longestBlindNs) (_longestBlindNs, _longestBlindStep) = (stretch, Step);
    }

    public void Pumped(long nowNs) => _lastPumpNs = nowNs;

    /// <summary>The log's quit line.</summary>
    public override string ToString() => Frames > WarmUpFrames
        ? $"quit after {Frames} frames; after the first {WarmUpFrames}: update {_update}, render {_render}, present {_present} ({_present.Count} shown), "
            + $"whole frame {_frame}, input went unpumped for at most {_blind.MaxMs:0.00} ms, in {_longestBlindStep} "
            + $"(99.9% of the stretches under {_blind.PercentileMs(0.999):0.00} ms, {_blind.CountFrom(2)} of 2 ms or more); "
            + $"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} of generations 0/1/2"
        : $"quit after {Frames} frames";

    private void Measure(DurationStats stats, long ns)
    {
        if (Frames > WarmUpFrames) stats.Add(ns);
    }
}
