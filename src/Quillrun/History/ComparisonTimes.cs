/*
 * Works out the split and segment times a run is compared with, in two arrays as long as the
 * category's segment list. The kind selects the source: the category's records for the personal
 * best, the latest finished attempt for the latest run, the segment statistics for the others. The
 * statistics must come from the same category at its present segment count, because they are
 * indexed by it. HistoryComparison keeps the result until the category, its segment count or the
 * history's version changes.
 */
namespace Quillrun;

/// <summary>One comparison's split and segment times for each segment of a category; 0 where it has none.</summary>
public sealed class ComparisonTimes
{
    public ComparisonKind Kind;
    public double[] Splits = [];
    public double[] Segments = [];

    /// <summary>
    /// In order of the stored values, personal best first; callers share this one array, so none
    /// may write to it.
    /// </summary>
    public static readonly ComparisonKind[] All = Enum.GetValues<ComparisonKind>();

    /// <summary>The language key of a comparison's name.</summary>
    public static string NameKey(ComparisonKind kind) => kind switch
    {
        ComparisonKind.PersonalBest => "COMPARISON_PERSONAL_BEST",
        ComparisonKind.BestSegments => "COMPARISON_BEST_SEGMENTS",
        ComparisonKind.AverageSegments => "COMPARISON_AVERAGE_SEGMENTS",
        ComparisonKind.MedianSegments => "COMPARISON_MEDIAN_SEGMENTS",
        ComparisonKind.LatestRun => "COMPARISON_LATEST_RUN",
        ComparisonKind.BestSplitTimes => "COMPARISON_BEST_SPLIT_TIMES",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown ComparisonKind."),
    };

    /// <summary>The comparison of <paramref name="kind"/> for a category, from its statistics.</summary>
    public static ComparisonTimes Of(ComparisonKind kind, UserDataCategory category, CategoryStatistics stats)
    {
        var n = category.segments.Count;
        var times = new ComparisonTimes { Kind = kind, Splits = new double[n], Segments = new double[n] };
        switch (kind)
        {
            case ComparisonKind.PersonalBest:
                for (var i = 0; i < n; i++) (times.Splits[i], times.Segments[i]) = (category.segments[i].pbSplitTime, category.segments[i].pbSegTime);
                break;
            case ComparisonKind.BestSegments: times.SumSegments(stats, s => s.Best); break;
            case ComparisonKind.AverageSegments: times.SumSegments(stats, s => s.Mean); break;
            case ComparisonKind.MedianSegments: times.SumSegments(stats, s => s.Median); break;
            case ComparisonKind.LatestRun:
                var latest = stats.Latest;
                // The attempt may hold fewer or more segments than the category has now; places it
                // did not reach stay 0, as all do without a latest run.
                for (var i = 0; latest is not null && i < Math.Min(n, latest.SegmentTimes.Count); i++)
                    (times.Splits[i], times.Segments[i]) = (latest.SplitTimes[i], latest.SegmentTimes[i]);
                break;
            case ComparisonKind.BestSplitTimes:
                for (var i = 0; i < n; i++)
                {
                    var split = times.Splits[i] = stats.Segments[i].BestSplit;
                    var before = i == 0 ? 0 : times.Splits[i - 1];
                    // Best splits of 60, 0 and 200 give segments of 60, 0 and 0: the third has no
                    // split before it to subtract.
                    times.Segments[i] = split > 0 && (i == 0 || before > 0) ? split - before : 0;
                }
                break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown ComparisonKind.");
        }
        return times;
    }

    /// <summary>Splits as running sums of the segments' times; none from the first segment without a time.</summary>
    private void SumSegments(CategoryStatistics stats, Func<SegmentStatistics, double> time)
    {
        var sum = 0.0;
        for (var i = 0; i < Segments.Length; i++)
        {
            var t = Segments[i] = time(stats.Segments[i]);
            // A gap carries on through the previous split: times of 30, 0 and 40 give splits of
            // 30, 0 and 0, while the 40 stays in Segments.
            sum = t > 0 && (i == 0 || Splits[i - 1] > 0) ? sum + t : 0;
            Splits[i] = sum;
        }
    }
}
