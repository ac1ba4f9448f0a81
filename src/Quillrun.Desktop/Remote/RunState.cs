namespace Quillrun.Desktop.Remote;

/// <summary>The timer's phase as the protocol names it.</summary>
public enum TimerPhase
{
    NotRunning,
    Running,
    Paused,
    Ended,
}

/// <summary>
/// The run as the queries read it, taken on the loop at one clock reading. Times are seconds, 0 for
/// none (a skipped segment's split, a comparison without that split).
/// </summary>
/// <param name="SplitIndex">The segment under way; the number of segments once ended; -1 without a run.</param>
/// <param name="Splits">This run's split time of each finished segment, in order.</param>
/// <param name="Comparisons">Each comparison's split time per segment, by name.</param>
/// <param name="Comparison">The name of the comparison the run is held against.</param>
public sealed record RunState(
    TimerPhase Phase,
    double CurrentTime,
    int SplitIndex,
    IReadOnlyList<string> SegmentNames,
    IReadOnlyList<double> Splits,
    IReadOnlyDictionary<string, IReadOnlyList<double>> Comparisons,
    string Comparison,
    double BestPossibleTime)
{
    public const string PersonalBest = "Personal Best";

    public static readonly RunState None = new(TimerPhase.NotRunning, 0, -1, [], [], new Dictionary<string, IReadOnlyList<double>>(), PersonalBest, 0);
}
