namespace Quillrun.Engine;

/// <summary>
/// A stopwatch over an <see cref="IClock"/>, read on demand: a slow frame delays the display, never
/// the time. Start may be given an earlier clock reading (an input event's timestamp).
/// </summary>
public sealed class Stopwatch
{
    private readonly IClock _clock;
    private long _accumulated;
    private long _startedAt;

    public Stopwatch(IClock clock) => _clock = clock;

    public bool IsRunning { get; private set; }

    public void Start() => Start(_clock.NowNanoseconds);

    /// <summary>Starts counting from <paramref name="atNanoseconds"/> on the clock (may lie in the past).</summary>
    public void Start(long atNanoseconds)
    {
        if (IsRunning) return;
        _startedAt = atNanoseconds;
        IsRunning = true;
    }

    public void Stop() => Stop(_clock.NowNanoseconds);

    public void Stop(long atNanoseconds)
    {
        if (!IsRunning) return;
        _accumulated += atNanoseconds - _startedAt;
        IsRunning = false;
    }

    public void Reset()
    {
        _accumulated = 0;
        IsRunning = false;
    }

    public void Restart()
    {
        Reset();
        Start();
    }

    public long ElapsedNanoseconds => ElapsedNanosecondsAt(_clock.NowNanoseconds);

    /// <summary>The count as it stood at <paramref name="atNanoseconds"/> on the clock (an input event's timestamp).</summary>
    public long ElapsedNanosecondsAt(long atNanoseconds) => _accumulated + (IsRunning ? atNanoseconds - _startedAt : 0);
    public double Elapsed => ElapsedNanoseconds / 1e9;
    public long ElapsedMilliseconds => ElapsedNanoseconds / 1_000_000;
}
