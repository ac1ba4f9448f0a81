/*
 * Checks the statistics and each comparison against numbers worked out by hand. Fixture builds one
 * category of three segments with six attempts that end in different ways, and
 * CategoryStatistics.Of reduces them to figures per segment. ComparisonTimes.Of then turns the
 * category and those figures into split and segment times. Throughout, a time of 0 means that
 * there is none, as for a skipped segment, and it must not enter a mean or a minimum.
 */
using static Quillrun.Tests.History.HistoryFixture;

namespace Quillrun.Tests.History;

/// <summary>Every comparison and the statistics, worked out by hand on a few attempts.</summary>
public class ComparisonTests
{
    private static (UserDataCategory Cat, CategoryStatistics Stats) Fixture()
    {
        var cat = Tree(("Hollow", ["Any%"])).games[0].categories[0];
        // The personal best (as user.dat holds it) and a typed-in best for segment 3 that beats any attempt.
        double[] pbSegs = [12, 18, 33];
        // Split times are running sums of the segment times: 12, 12 + 18 = 30 and 30 + 33 = 63.
        for (var i = 0; i < 3; i++) (cat.segments[i].pbSegTime, cat.segments[i].pbSplitTime) = (pbSegs[i], pbSegs.Take(i + 1).Sum());
        cat.segments[2].goldSegTime = 25;
        var history = new CategoryHistory();
        void Add(AttemptEnd end, int day, params double[] segs)
        {
            var a = new Attempt { End = end, StartUtc = Day.AddDays(day), EndUtc = Day.AddDays(day).AddMinutes(1) };
            var sum = 0.0;
            foreach (var t in segs)
            {
                sum += t;
                a.SegmentTimes.Add(t);
                // A skipped segment stores a split of 0, but the sum carries on. Times of 0, 35,
                // 28 give splits of 0, 35, 63.
                a.SplitTimes.Add(t > 0 ? sum : 0);
            }
            history.Attempts.Add(a);
        }
        Add(AttemptEnd.Finished, 0, 10, 20, 30);
        Add(AttemptEnd.Finished, 1, 12, 18, 33);
        Add(AttemptEnd.Reset, 2, 11);
        Add(AttemptEnd.Crashed, 3);
        // Segment 1 skipped: segment 2's 35 s hold both, so it counts for neither.
        Add(AttemptEnd.Finished, 4, 0, 35, 28);
        Add(AttemptEnd.Discarded, 5, 9, 21, 40);
        return (cat, CategoryStatistics.Of(cat, history));
    }

    [Fact]
    public void The_statistics_count_attempts_and_resets_and_summarise_each_segment_from_its_own_times()
    {
        var (_, stats) = Fixture();

        // All six attempts count as started. The discarded one has all its segments but is not
        // counted as finished.
        Assert.Equal((6, 3), (stats.Started, stats.Finished));
        // The reset after segment 1 died in segment 2; the crash before any split, in segment 1.
        Assert.Equal([1, 1, 0], stats.Segments.Select(s => s.Resets));
        // Segment 1 uses 10, 12, 11 and 9, segment 2 uses 20, 18 and 21, and segment 3 uses 30,
        // 33, 28 and 40. Reset and discarded attempts thus still supply segment times.
        Assert.Equal([4, 3, 4], stats.Segments.Select(s => s.Count));
        Assert.Equal([9, 18, 25], stats.Segments.Select(s => s.Best));
        Assert.Equal([10.5, 59.0 / 3, 32.75], stats.Segments.Select(s => s.Mean));
        Assert.Equal([10.5, 20, 31.5], stats.Segments.Select(s => s.Median));
        // This is the sample deviation: the squared distances from 10.5 add up to 5, divided by 4
        // - 1.
        Assert.Equal(Math.Sqrt(5.0 / 3), stats.Segments[0].StandardDeviation, 9);
        // Personal best minus best segment: 12 - 9, 18 - 18 and 33 - 25, where 25 is the typed-in
        // record.
        Assert.Equal([3, 0, 8], stats.Segments.Select(s => s.PossibleTimeSave));
        // The lowest split at each point over the attempts, which may come from different ones: 9
        // is from the discarded run, 60 from the first.
        Assert.Equal([9, 30, 60], stats.Segments.Select(s => s.BestSplit));
    }

    public static TheoryData<ComparisonKind, double[], double[]> Comparisons => new()
    {
        { ComparisonKind.PersonalBest, [12, 30, 63], [12, 18, 33] },
        { ComparisonKind.BestSegments, [9, 27, 52], [9, 18, 25] },
        { ComparisonKind.AverageSegments, [10.5, 10.5 + 59.0 / 3, 10.5 + 59.0 / 3 + 32.75], [10.5, 59.0 / 3, 32.75] },
        { ComparisonKind.MedianSegments, [10.5, 30.5, 62], [10.5, 20, 31.5] },
        // The latest finished attempt, skipped segment and all (a discarded one is not finished).
        { ComparisonKind.LatestRun, [0, 35, 63], [0, 35, 28] },
        { ComparisonKind.BestSplitTimes, [9, 30, 60], [9, 21, 30] },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void Each_comparison_gives_its_split_and_segment_times(ComparisonKind kind, double[] splits, double[] segments)
    {
        var (cat, stats) = Fixture();

        var times = ComparisonTimes.Of(kind, cat, stats);

        // Both sides are rounded because sums of fractions such as 59 / 3 may differ in their last
        // bits with the order of addition.
        Assert.Equal(splits.Select(t => Math.Round(t, 9)), times.Splits.Select(t => Math.Round(t, 9)));
        Assert.Equal(segments.Select(t => Math.Round(t, 9)), times.Segments.Select(t => Math.Round(t, 9)));
    }

    [Fact]
    public void A_category_without_history_compares_with_its_records_and_has_nothing_to_average()
    {
        var cat = Tree(("Hollow", ["Any%"])).games[0].categories[0];
        cat.segments[0].goldSegTime = 5;
        var stats = CategoryStatistics.Of(cat, null);

        Assert.Equal([5, 0, 0], ComparisonTimes.Of(ComparisonKind.BestSegments, cat, stats).Segments);
        // The splits stop where a segment has no best time. They read 0 from there on rather than
        // repeating the 5.
        Assert.Equal([5, 0, 0], ComparisonTimes.Of(ComparisonKind.BestSegments, cat, stats).Splits);
        Assert.All(ComparisonTimes.Of(ComparisonKind.AverageSegments, cat, stats).Splits, t => Assert.Equal(0, t));
        Assert.All(ComparisonTimes.Of(ComparisonKind.LatestRun, cat, stats).Splits, t => Assert.Equal(0, t));
    }

    [Fact]
    public void The_median_by_selection_is_the_median_of_the_sorted_times_for_odd_even_and_repeated_samples()
    {
        var random = new Random(7);
        var cat = new UserDataCategory { segments = [new UserDataSegment()] };
        foreach (var count in new[] { 1, 2, 3, 10, 11, 257, 1000 })
        {
            var history = new CategoryHistory();
            // The fixed seed repeats the same samples on each run. Values run from 1 to 39, so
            // none counts as skipped, and the larger samples must contain duplicates.
            var times = Enumerable.Range(0, count).Select(_ => (double)random.Next(1, 40)).ToList();
            foreach (var t in times)
            {
                var a = new Attempt { End = AttemptEnd.Reset };
                a.SegmentTimes.Add(t);
                a.SplitTimes.Add(t);
                history.Attempts.Add(a);
            }
            // Sorted only after the attempts are filled, so the history receives the times in the
            // order drawn.
            times.Sort();
            // An even count takes the mean of the two middle times: for 10 samples, indices 4 and
            // 5.
            var expected = count % 2 == 1 ? times[count / 2] : (times[count / 2 - 1] + times[count / 2]) / 2;

            Assert.Equal(expected, CategoryStatistics.Of(cat, history).Segments[0].Median);
        }
    }
}
