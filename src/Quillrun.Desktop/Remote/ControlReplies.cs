using System.Globalization;

namespace Quillrun.Desktop.Remote;

/// <summary>The replies to the protocol's queries, read from the run's state; times as [-][h:]mm:ss.ff, "-" where there is none.</summary>
internal static class ControlReplies
{
    public const string None = "-";

    public static string Answer(ControlRequest request, RunState run)
    {
        var comparison = request.Argument.Length > 0 ? request.Argument : run.Comparison;
        return request.Command switch
        {
            ControlCommand.GetCurrentTime => Time(run.Phase == TimerPhase.NotRunning ? null : run.CurrentTime),
            ControlCommand.GetLastSplitTime => Time(At(run.Splits, run.Splits.Count - 1)),
            ControlCommand.GetComparisonSplitTime => Time(At(Splits(run, comparison), CurrentSegment(run))),
            ControlCommand.GetDelta => Time(LastDelta(run, comparison)),
            ControlCommand.GetFinalTime => Time(FinalTime(run, comparison, request.Argument.Length > 0)),
            ControlCommand.GetPredictedTime => Time(PredictedTime(run, comparison)),
            ControlCommand.GetBestPossibleTime => Time(run.BestPossibleTime > 0 ? run.BestPossibleTime : null),
            ControlCommand.GetSplitIndex => run.SplitIndex.ToString(CultureInfo.InvariantCulture),
            ControlCommand.GetCurrentSplitName => Name(run, run.Phase is TimerPhase.Running or TimerPhase.Paused ? run.SplitIndex : -1),
            ControlCommand.GetPreviousSplitName => Name(run, run.SplitIndex - 1),
            ControlCommand.GetCurrentTimerPhase => run.Phase.ToString(),
            ControlCommand.Ping => "pong",
            _ => throw new ArgumentException($"unknown query {request.Command}", nameof(request)),
        };
    }

    /// <summary>[-][h:]mm:ss.ff, hours only when there are any; hundredths cut, not rounded, as a running clock shows them.</summary>
    public static string Time(double? seconds)
    {
        if (seconds is not { } s || double.IsNaN(s) || double.IsInfinity(s)) return None;
        var hundredths = (long)Math.Truncate(Math.Abs(s) * 100 + 1e-6);
        var sign = s < 0 && hundredths > 0 ? "-" : "";
        var (h, rest) = Math.DivRem(hundredths, 360_000);
        var text = string.Create(CultureInfo.InvariantCulture, $"{rest / 6000:00}:{rest / 100 % 60:00}.{rest % 100:00}");
        return h > 0 ? string.Create(CultureInfo.InvariantCulture, $"{sign}{h}:{text}") : sign + text;
    }

    private static IReadOnlyList<double> Splits(RunState run, string comparison) =>
        run.Comparisons.TryGetValue(comparison, out var splits) ? splits : [];

    /// <summary>The segment whose comparison split is due: the one under way, the last once ended.</summary>
    private static int CurrentSegment(RunState run) =>
        run.Phase == TimerPhase.Ended ? run.SegmentNames.Count - 1 : run.SplitIndex;

    private static double? At(IReadOnlyList<double> times, int index) =>
        index >= 0 && index < times.Count && times[index] != 0 ? times[index] : null;

    /// <summary>The last finished split against the comparison's split there.</summary>
    private static double? LastDelta(RunState run, string comparison)
    {
        var last = run.Splits.Count - 1;
        return At(run.Splits, last) is { } split && At(Splits(run, comparison), last) is { } compared ? split - compared : null;
    }

    /// <summary>The run's own final time once it has ended (unless a comparison is named), else the comparison's.</summary>
    private static double? FinalTime(RunState run, string comparison, bool named) =>
        run.Phase == TimerPhase.Ended && !named
            ? At(run.Splits, run.SegmentNames.Count - 1)
            : At(Splits(run, comparison), run.SegmentNames.Count - 1);

    /// <summary>Where the run ends if the rest goes as in the comparison: its final time plus the delta so far.</summary>
    private static double? PredictedTime(RunState run, string comparison)
    {
        if (run.Phase == TimerPhase.Ended) return At(run.Splits, run.SegmentNames.Count - 1);
        if (At(Splits(run, comparison), run.SegmentNames.Count - 1) is not { } final) return null;
        return final + (LastDelta(run, comparison) ?? 0);
    }

    private static string Name(RunState run, int index) =>
        index >= 0 && index < run.SegmentNames.Count ? run.SegmentNames[index] : None;
}
