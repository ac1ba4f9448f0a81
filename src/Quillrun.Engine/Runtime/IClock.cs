namespace Quillrun.Engine;

/// <summary>A monotonic clock in nanoseconds. Input events carry readings of the same clock.</summary>
public interface IClock
{
    long NowNanoseconds { get; }
}

/// <summary>A clock that only moves when told to; the headless host's clock.</summary>
public sealed class ManualClock : IClock
{
    public long NowNanoseconds { get; set; }

    public void Advance(TimeSpan by) => NowNanoseconds += by.Ticks * 100;
}

/// <summary>The process's high-resolution monotonic clock.</summary>
public sealed class SystemClock : IClock
{
    private static readonly double NanosPerTick = 1e9 / System.Diagnostics.Stopwatch.Frequency;
    public long NowNanoseconds => (long)(System.Diagnostics.Stopwatch.GetTimestamp() * NanosPerTick);
}
