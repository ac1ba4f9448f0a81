/*
 * Checks the records that compare a run's times with the stored category. Each fixture tuple gives
 * a segment's personal best time, its split and its best segment time; Splits then plays a run
 * from split times counted from the start, where 0 stands for a skip. The tests read Records for
 * verdicts, sums and colours, and call Save or Apply to see what is written back to the category.
 * Ties matter throughout, and which side they fall on differs from one rule to another.
 */
namespace Quillrun.Tests.Run;

/// <summary>The records over the run's own times: new bests, sums, deltas and their colours, and writing them.</summary>
public sealed class RunRecordsTests
{
    /// <summary>
    /// A record of 0 means there is none yet, so a real time beats it, while a time of 0 is no time
    /// and cannot be a best.
    /// </summary>
    [Theory]
    [InlineData(10, 0, true)]
    [InlineData(9.99, 10, true)]
    [InlineData(10, 10, false)]
    [InlineData(10.01, 10, false)]
    [InlineData(0, 0, false)]
    public void A_time_is_a_new_best_when_it_beats_the_record_and_a_tie_is_none(double time, double record, bool best) =>
        Assert.Equal(best, RunRecords.IsNewBest(time, record));

    [Theory]
    [InlineData(19.99, true)]
    [InlineData(20.0, false)]
    [InlineData(20.01, false)]
    public void A_run_that_ties_the_personal_best_is_none_and_saving_it_counts_the_run_and_its_bests(double finish, bool newPB)
    {
        var t = new RunCoreFixture((10, 10, 11), (10, 20, 9)).Splits(10, finish);
        Assert.Equal(newPB, t.Records.IsNewPersonalBest);
        t.Run.Save();
        Assert.Equal(1, t.Category.runCount);
        // A tie or a slower run leaves the old 20 in place. The first segment's best still falls
        // from 11 to 10 in all three cases, because bests are kept whether or not the run is a
        // personal best.
        Assert.Equal(newPB ? finish : 20.0, t.Category.segments[1].pbSplitTime, 9);
        Assert.Equal(10.0, t.Category.segments[0].goldSegTime, 9);
        Assert.Equal(MenuState.Ready, t.Run.State);
    }

    [Fact]
    public void Every_new_best_segment_counts_those_after_a_skip_too()
    {
        // The third split at 11 follows a skip, so its segment time runs from the last real split:
        // 11 - 4 = 7, which beats 9. The skipped segment keeps its best of 5.
        var t = new RunCoreFixture((10, 10, 5), (10, 20, 5), (10, 30, 9), (10, 40, 5)).Splits(4, 0, 11);
        Assert.Equal(2, t.Records.GoldCount());
        Assert.Equal([true, false, true], Enumerable.Range(0, 3).Select(t.Records.IsGold));
        t.Records.Apply();
        Assert.Equal([4.0, 5.0, 7.0, 5.0], t.Category.segments.Select(s => Math.Round(s.goldSegTime, 9)));
        Assert.Equal(0, t.Category.runCount);
    }

    [Fact]
    public void Best_possible_takes_the_finished_segments_real_times_and_the_bests_of_the_rest()
    {
        var t = new RunCoreFixture((10, 10, 8), (10, 20, 9), (10, 30, 10));
        Assert.Equal((27.0, 27.0), (t.Records.SumOfBest(), t.Records.BestPossible()));
        // The first segment now counts its real 8.5 instead of its best 8, so 8.5 + 9 + 10 = 27.5.
        // The sum of bests stays 27 because nothing has been applied yet, and the later skip still
        // counts that segment's best of 9.
        t.Splits(8.5);
        Assert.Equal(27.5, t.Records.BestPossible(), 9);
        Assert.Equal(27.0, t.Records.SumOfBest(), 9);
        Assert.Equal(27.5, t.Records.ShownSum, 9);
        t.Run.Skip();
        Assert.Equal(27.5, t.Records.BestPossible(), 9);
    }

    /// <summary>
    /// The sign of the difference picks ahead or behind, with 0 counted as behind. An unchanged
    /// difference is a loss on both sides.
    /// </summary>
    [Theory]
    [InlineData(-1.0, 0.0, DeltaColour.AheadGained)]
    [InlineData(-1.5, -1.0, DeltaColour.AheadGained)]
    [InlineData(-1.0, -1.5, DeltaColour.AheadLost)]
    [InlineData(-1.0, -1.0, DeltaColour.AheadLost)]
    [InlineData(1.0, 1.0, DeltaColour.BehindLost)]
    [InlineData(0.5, 1.0, DeltaColour.BehindGained)]
    [InlineData(1.0, -1.0, DeltaColour.BehindLost)]
    [InlineData(0.0, 0.5, DeltaColour.BehindGained)]
    public void A_split_gains_only_when_strictly_under_the_previous_difference(double delta, double previous, DeltaColour colour) =>
        Assert.Equal(colour, RunRecords.ColourOf(delta, previous));

    [Fact]
    public void Split_deltas_measure_against_the_comparison_and_a_skipped_segment_has_minus_its_split()
    {
        var t = new RunCoreFixture((10, 10, 9), (10, 20, 9), (10, 30, 9)).Splits(9, 0);
        // Indices before the first segment and not yet split give 0. The skipped one has a split
        // of 0, so 0 - 20 = -20.
        Assert.Equal([0.0, -1.0, -20.0, 0.0], new[] { -1, 0, 1, 2 }.Select(i => Math.Round(t.Records.SplitDelta(i), 9)));
        t.Records.Comparison = new Fixed(12);
        Assert.Equal(-3.0, t.Records.SplitDelta(0), 9);
        // The third segment is the live one, and its split under Fixed is 12 * 3 = 36.
        Assert.Equal(LiveColour.Slow, t.Records.RunTimeColour(36.5));
    }

    [Theory]
    [InlineData(0.0, LiveColour.Neutral)]
    [InlineData(9.0, LiveColour.Gold)]
    [InlineData(10.0, LiveColour.Fast)]
    [InlineData(10.01, LiveColour.Slow)]
    public void The_live_segment_time_takes_the_better_colour_on_a_tie(double segmentTime, LiveColour colour)
    {
        // The best is 9 and the comparison time 10, so 9 ties the best and is gold, and 10 ties
        // the comparison and is fast.
        var t = new RunCoreFixture((10, 10, 9));
        Assert.Equal(colour, t.Records.SegmentTimeColour(segmentTime));
    }

    [Theory]
    [InlineData(0.0, LiveColour.Neutral)]
    [InlineData(10.0, LiveColour.Fast)]
    [InlineData(10.01, LiveColour.Slow)]
    public void The_live_run_time_is_fast_up_to_the_comparison_split(double runTime, LiveColour colour)
    {
        // No split has been made, so the time is measured against the first split of 10, not the
        // final 20.
        var t = new RunCoreFixture((10, 10, 9), (10, 20, 9));
        Assert.Equal(colour, t.Records.RunTimeColour(runTime));
    }

    /// <summary>A comparison with the same split at every segment.</summary>
    private sealed class Fixed(double split) : IComparison
    {
        public double SplitTime(UserDataCategory category, int index) => split * (index + 1);

        public double SegmentTime(UserDataCategory category, int index) => split;
    }
}
