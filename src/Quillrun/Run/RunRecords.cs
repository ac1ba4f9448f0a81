namespace Quillrun;

/// <summary>
/// The records a run makes over its category: best segments, the personal best, the sums, the split
/// deltas against a comparison and their colours, and writing the run into the category. Reads the
/// run's own times, never a row or a text.
/// </summary>
public sealed class RunRecords
{
    private readonly RunCore _run;

    public RunRecords(RunCore run) => _run = run;

    /// <summary>What the deltas and live colours measure against; the personal best unless another is chosen.</summary>
    public IComparison Comparison { get; set; } = PersonalBestComparison.Instance;

    private UserDataCategory Category => _run.Category;
    private List<UserDataSegment> Segs => Category.segments;

    /// <summary>The new-best rule, for a segment and for a whole run: a time beats a record that is unset or longer. A tie is none.</summary>
    public static bool IsNewBest(double time, double record) => time > 0 && (record == 0 || time < record);

    /// <summary>This run's time of segment <paramref name="i"/>; 0 before it is finished and when it was skipped.</summary>
    public double RunSegmentTime(int i) => i < _run.SegmentTimes.Count ? _run.SegmentTimes[i] : 0;

    /// <summary>This run's split at segment <paramref name="i"/>; 0 as <see cref="RunSegmentTime"/>.</summary>
    public double RunSplitTime(int i) => i < _run.SplitTimes.Count ? _run.SplitTimes[i] : 0;

    /// <summary>Whether this run's segment <paramref name="i"/> beats its best.</summary>
    public bool IsGold(int i) => IsNewBest(RunSegmentTime(i), Segs[i].goldSegTime);

    /// <summary>Every new best segment of the run, those after a skipped segment too: each is lost by a reset without saving.</summary>
    public int GoldCount()
    {
        var count = 0;
        for (var i = 0; i < _run.SegmentTimes.Count; i++)
            if (IsGold(i)) count++;
        return count;
    }

    /// <summary>The last segment's personal-best split; 0 without segments.</summary>
    public double PersonalBest => Segs.Count > 0 ? Segs[^1].pbSplitTime : 0;

    /// <summary>The run is complete and strictly faster than the personal best.</summary>
    public bool IsNewPersonalBest => _run.IsComplete && IsNewBest(RunSplitTime(Segs.Count - 1), PersonalBest);

    /// <summary>Each segment's best, or this run's time where it beat it; 0 while a segment has neither.</summary>
    public double SumOfBest()
    {
        var sum = 0.0;
        for (var i = 0; i < Segs.Count; i++)
        {
            var g = Segs[i].goldSegTime;
            var t = RunSegmentTime(i);
            if (g != 0) sum += t != 0 && t < g ? t : g;
            else if (t == 0) return 0;
            else sum += t;
        }
        return sum;
    }

    /// <summary>This run's finished segments with their times, every other segment with its best; 0 while one has no best.</summary>
    public double BestPossible()
    {
        var sum = 0.0;
        for (var i = 0; i < Segs.Count; i++)
        {
            var t = RunSegmentTime(i);
            if (t > 0) sum += t;
            else if (Segs[i].goldSegTime == 0) return 0;
            else sum += Segs[i].goldSegTime;
        }
        return sum;
    }

    /// <summary>The figure under the timer: the best possible time during a run, the sum of best otherwise.</summary>
    public double ShownSum => _run.State is MenuState.Running or MenuState.Paused ? BestPossible() : SumOfBest();

    /// <summary>
    /// This run's split at segment <paramref name="i"/> against the comparison's; 0 outside the finished
    /// segments and where the comparison has none. A skipped segment thus has minus the comparison's split.
    /// </summary>
    public double SplitDelta(int i)
    {
        if (i < 0 || i >= _run.SplitTimes.Count) return 0;
        var comparison = Comparison.SplitTime(Category, i);
        return comparison != 0 ? _run.SplitTimes[i] - comparison : 0;
    }

    /// <summary>
    /// A split's colour from its delta and the previous finished segment's: it gained when there was
    /// none before or it is strictly less. Keeping the difference exactly is losing no time, yet not gaining any.
    /// </summary>
    public static DeltaColour ColourOf(double delta, double previousDelta)
    {
        var gained = previousDelta == 0 || delta < previousDelta;
        return delta < 0
            ? gained ? DeltaColour.AheadGained : DeltaColour.AheadLost
            : gained ? DeltaColour.BehindGained : DeltaColour.BehindLost;
    }

    /// <summary>The colour of this run's split at segment <paramref name="i"/>.</summary>
    public DeltaColour SplitColour(int i) => ColourOf(SplitDelta(i), SplitDelta(i - 1));

    /// <summary>The running time against the comparison's split of the segment under way; a tie is still fast.</summary>
    public LiveColour RunTimeColour(double runTime)
    {
        if (runTime <= 0) return LiveColour.Neutral;
        var comparison = CurrentComparisonSplit;
        return comparison == 0 || runTime <= comparison ? LiveColour.Fast : LiveColour.Slow;
    }

    /// <summary>The current segment's time: equal to the best is gold, equal to the comparison is fast (ties take the better colour).</summary>
    public LiveColour SegmentTimeColour(double segmentTime)
    {
        if (segmentTime == 0) return LiveColour.Neutral;
        var i = Math.Min(_run.SegmentIndex, Segs.Count - 1);
        var gold = Segs[i].goldSegTime;
        if (gold == 0 || segmentTime <= gold) return LiveColour.Gold;
        var comparison = Comparison.SegmentTime(Category, i);
        return comparison == 0 || segmentTime <= comparison ? LiveColour.Fast : LiveColour.Slow;
    }

    /// <summary>The comparison's split at the segment under way (at the last one once complete).</summary>
    public double CurrentComparisonSplit => Segs.Count == 0 ? 0 : Comparison.SplitTime(Category, Math.Min(_run.SegmentIndex, Segs.Count - 1));

    /// <summary>
    /// Writes the run into the category. Best segments come from every finished segment; the personal
    /// best and the run count only from a complete run. Storing the category is the caller's.
    /// </summary>
    public void Apply()
    {
        var complete = _run.IsComplete;
        var newPB = IsNewPersonalBest;
        if (complete) Category.runCount++;
        for (var i = 0; i < _run.SegmentTimes.Count; i++)
        {
            var seg = Segs[i];
            var t = _run.SegmentTimes[i];
            if (newPB)
            {
                seg.pbSplitTime = _run.SplitTimes[i];
                seg.pbSegTime = t;
            }
            if (IsNewBest(t, seg.goldSegTime)) seg.goldSegTime = t;
        }
    }
}
