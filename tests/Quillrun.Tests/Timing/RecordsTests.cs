/*
 * Plays runs against chosen records and checks the times, colours, messages and questions that
 * follow, then what the data file holds. A segment's record is a triple of its time in the best
 * run, the run time at its end in that run, and its best time ever, with 0 for none. RunWithSplits
 * brings a run to the wanted point; from there a test presses once more to save, resets, or asks
 * the host to close. Tests of failing saves block the data file first and free it later to see
 * whether the run is still written.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Timing.TimingFixture;

namespace Quillrun.Tests.Timing;

/// <summary>What a run leaves in the records, on screen and in the file.</summary>
public sealed class RecordsTests
{
    /// <summary>Starts a run and splits at the given run times (each press going down at that time).</summary>
    private static double RunWithSplits(TimingFixture t, params double[] splits)
    {
        // Taken before the press, because the run counts from the moment the finger goes down. The
        // splits are run times from this point, not segment lengths, so the length of the presses
        // does not add up.
        var start = t.Now;
        t.Press();
        foreach (var s in splits)
        {
            t.RunUntil(start + s);
            t.Press();
        }
        return start;
    }

    [Fact]
    public void A_first_run_is_a_personal_best_and_saving_stores_every_time()
    {
        using var t = new TimingFixture(Blank(2));
        RunWithSplits(t, 10, 25);
        // Without earlier records there is nothing to compare with, so the rows show neither a
        // difference nor a gold mark, even though these times become the bests.
        Assert.Equal(["", ""], TimerRows.Select(r => r.DiffTimeText.Value));
        Assert.All(TimerRows, r => Assert.False(r.GoldSegImage.ActiveSelf));
        Assert.Equal("New personal best!", TimerPanel.CongratsText.Value);
        Assert.Equal("", TimerPanel.PBDeltaTimeText.Value);
        t.Press();
        var saved = t.Saved();
        Assert.Equal(1, saved.runCount);
        // Splits at 10 and 25 make segments of 10 and 15. Rounding to nine places hides
        // floating-point error from the subtraction.
        Assert.Equal([(10.0, 10.0, 10.0), (15.0, 25.0, 15.0)],
            saved.segments.Select(s => (Math.Round(s.pbSegTime, 9), Math.Round(s.pbSplitTime, 9), Math.Round(s.goldSegTime, 9))));
        Assert.Equal(MenuState.Ready, TimerPanel.CurMenuState);
        Assert.Equal("25.0", AppFixture.Texts(Segs.ContentPanel.Children[1])[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_whose_save_failed_outlives_a_cancelled_edit_and_the_next_save_writes_it(bool byBackKey)
    {
        using var t = new TimingFixture(Blank(2));
        var file = Path.Combine(t.DataDirectory, "user.dat");
        File.Delete(file);
        Directory.CreateDirectory(file); // nothing can be written in its place now
        RunWithSplits(t, 10, 25);
        t.Press();
        Assert.True(AppFixture.Store.LastSaveFailed);
        // The failed save has raised an alert, which has to go before the edit button can be
        // tapped.
        t.Host.DismissAlerts();

        t.Host.Tap(Segs.EditButton);
        if (byBackKey) t.Host.PressBack();
        else t.Host.Tap(Segs.FooterPanel.FindChild("CancelButton")!);
        Assert.Equal(ScrollViewState.Viewing, Segs.CurScrollViewState);
        Assert.Equal("25.0", AppFixture.Texts(Segs.ContentPanel.Children[1])[^1]);

        // With the directory gone the file can be written again. Saving an edit that changes
        // nothing must still carry the earlier run to disk.
        Directory.Delete(file);
        t.Host.Tap(Segs.EditButton);
        t.Host.Tap(Segs.FooterPanel.FindChild("SaveButton")!);
        Assert.Equal((1, 25.0), (t.Saved().runCount, Math.Round(t.Saved().segments[1].pbSplitTime, 9)));
    }

    [Fact]
    public void A_tie_with_the_personal_best_is_none_but_the_run_and_its_bests_count()
    {
        // The total of 20 equals the record and so is no personal best. The first segment, 10
        // against a best of 11, is still a gain, while the second, 10 against 9, is not.
        using var t = new TimingFixture([(10, 10, 11), (10, 20, 9)], runCount: 3);
        RunWithSplits(t, 10, 20);
        Assert.Equal("", TimerPanel.PBDeltaTimeText.Value);
        Assert.Equal(AppFixture.Manager.SlowSplitColor, TimerPanel.PBDeltaTimeText.Color);
        Assert.Equal("New best segment!", TimerPanel.CongratsText.Value);
        Assert.True(TimerRows[0].GoldSegImage.ActiveSelf);
        t.Press();
        var saved = t.Saved();
        // A finished run that is saved adds to the count, from 3 to 4, even without a personal
        // best.
        Assert.Equal(4, saved.runCount);
        Assert.Equal([10.0, 20.0], saved.segments.Select(s => s.pbSplitTime));
        Assert.Equal([10.0, 9.0], saved.segments.Select(s => Math.Round(s.goldSegTime, 9)));
    }

    [Theory]
    [InlineData(0, 9.0, MenuState.Ready)]
    [InlineData(1, 12.0, MenuState.Ready)]
    [InlineData(2, 12.0, MenuState.Paused)]
    public void The_reset_question_saves_discards_or_goes_on(int answer, double savedBest, MenuState after)
    {
        using var t = new TimingFixture([(12, 12, 12), (12, 24, 12), (12, 36, 12)], runCount: 2);
        // The first segment takes 9 s against a best of 12, so there is a new best to ask about
        // although the run is unfinished.
        RunWithSplits(t, 9);
        t.Wait(3);
        t.Host.PressKey(Key.R);
        var alert = (AlertDialog)Assert.Single(AppFixture.Manager.Dialogs);
        Assert.Equal("This run has a new best segment. Save it before resetting?", alert.StaticBodyText.Value);
        Assert.Equal(["Save", "Discard", "Cancel"], alert.ButtonPanel.GetComponentsInChildren<Text>().Select(x => x.Value));
        // Picks the answer among the children that are buttons, so other children of the panel do
        // not shift the index.
        alert.OnClickButton(alert.ButtonPanel.Children.Where(c => c.GetComponent<Button>() is not null).ElementAt(answer));
        t.Host.Step();
        Assert.Equal(after, TimerPanel.CurMenuState);
        var saved = t.Saved();
        Assert.Equal(savedBest, saved.segments[0].goldSegTime, 9);
        // An abandoned run is not counted and leaves the personal best alone, whichever answer is
        // given; only the best segment can change.
        Assert.Equal(2, saved.runCount);
        Assert.Equal(12, saved.segments[0].pbSegTime);
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(2, 0, 0)]
    public void Closing_the_window_on_an_unsaved_personal_best_asks_the_reset_question(int answer, int savedRuns, int quits)
    {
        using var t = new TimingFixture([(10, 10, 9), (10, 20, 9)]);
        // The total of 18 beats 20, while both segments only tie their bests of 9. The question
        // therefore names the personal best and not a segment.
        RunWithSplits(t, 9, 18);
        Assert.False(t.Host.RequestClose());
        // A second request while the question is open must not stack another one.
        Assert.False(t.Host.RequestClose());
        var alert = (AlertDialog)Assert.Single(AppFixture.Manager.Dialogs);
        Assert.Equal("This run is a new personal best. Save it before resetting?", alert.StaticBodyText.Value);
        t.Host.Tap(alert.ButtonPanel.Children.Where(c => c.GetComponent<Button>() is not null).ElementAt(answer));
        Assert.Equal(quits, t.Host.Device.QuitRequests);
        Assert.Equal(savedRuns, t.Saved().runCount);
        // Cancelling keeps the finished run on screen, so it can still be saved.
        if (quits == 0) Assert.Equal(MenuState.Complete, TimerPanel.CurMenuState);
    }

    [Fact]
    public void Closing_after_a_failed_save_asks_and_quits_only_once_the_save_is_written()
    {
        using var t = new TimingFixture(Blank(2));
        var file = Path.Combine(t.DataDirectory, "user.dat");
        File.Delete(file);
        Directory.CreateDirectory(file);
        RunWithSplits(t, 10, 25);
        t.Press();
        t.Host.DismissAlerts();
        // Looks up the last dialog at the time of the call, since the second request below brings
        // a new one.
        Button Answer(int i) => ((AlertDialog)AppFixture.Manager.Dialogs[^1]).ButtonPanel.GetComponentsInChildren<Button>().ElementAt(i);

        Assert.False(t.Host.RequestClose());
        var alert = (AlertDialog)Assert.Single(AppFixture.Manager.Dialogs);
        Assert.Equal(AppFixture.Strings.GetString("ALERT_CLOSE_SAVE_FAILED"), alert.StaticBodyText.Value);
        // The first answer tries the save again. The directory is still in the way, so that fails
        // too and the program must not quit.
        t.Host.Tap(Answer(0).Owner);
        Assert.Equal(0, t.Host.Device.QuitRequests);
        t.Host.DismissAlerts();

        Directory.Delete(file);
        Assert.False(t.Host.RequestClose());
        // Now the write succeeds, and only then is the quit request made, with the run in the file
        // once.
        t.Host.Tap(Answer(0).Owner);
        Assert.Equal(1, t.Host.Device.QuitRequests);
        Assert.Equal(1, t.Saved().runCount);
    }

    [Fact]
    public void Closing_during_a_run_with_nothing_new_closes_at_once()
    {
        using var t = new TimingFixture([(10, 10, 9), (10, 20, 9)]);
        // The segment took 11 s against a best of 9 and the run is unfinished, so closing would
        // lose no record.
        RunWithSplits(t, 11);
        Assert.True(t.Host.RequestClose());
        Assert.Empty(AppFixture.Manager.Dialogs);
    }

    [Fact]
    public void A_new_best_after_a_skip_is_counted_for_the_question_and_saving_keeps_it()
    {
        // The split at 10 beats nothing. After the skip, the split at 17 is measured from the last
        // real split, so the third segment takes 7 s and beats its best of 9.
        var segs = new (double, double, double)[] { (10, 10, 5), (10, 20, 5), (10, 30, 9), (10, 40, 5) };
        using (var t = new TimingFixture(segs))
        {
            var start = RunWithSplits(t, 10);
            t.Host.PressKey(Key.S);
            t.RunUntil(start + 17);
            t.Press();
            Assert.Equal(1, Segs.GetGoldSegCount());
            t.Host.PressKey(Key.R);
            var alert = (AlertDialog)Assert.Single(AppFixture.Manager.Dialogs);
            Assert.Equal("This run has a new best segment. Save it before resetting?", alert.StaticBodyText.Value);
            Assert.Equal(MenuState.Paused, TimerPanel.CurMenuState);
        }
        // A fresh fixture repeats the run, because the first one ended in a question; here the
        // unfinished run is saved directly.
        using (var t = new TimingFixture(segs))
        {
            var start = RunWithSplits(t, 10);
            t.Host.PressKey(Key.S);
            t.RunUntil(start + 17);
            t.Press();
            Segs.OnSaveRun();
            // The skipped second segment keeps its best of 5; its recorded 0 must not count as a
            // time.
            Assert.Equal([5.0, 5.0, 7.0, 5.0], t.Saved().segments.Select(s => Math.Round(s.goldSegTime, 9)));
        }
    }

    [Fact]
    public void Sum_of_best_and_best_possible_stay_empty_while_a_segment_has_no_best()
    {
        using var t = new TimingFixture([(10, 10, 8), (10, 20, 9), (10, 30, 0)]);
        Assert.Equal(("Sum of best", ""), (TimerPanel.SumLabelText.Value, TimerPanel.SumTimeText.Value));
        // Even with a new best of 7 on the first segment, no total can be given while the third
        // has none.
        var start = RunWithSplits(t, 7);
        Assert.Equal(("Best possible", ""), (TimerPanel.SumLabelText.Value, TimerPanel.SumTimeText.Value));
        t.RunUntil(start + 17);
        t.Press();
        Assert.Equal("", TimerPanel.SumTimeText.Value);
        t.RunUntil(start + 28);
        t.Press();
        // The segments took 7, 10 and 11. The bests are then 7, the older 9, and 11 as the third
        // segment's first time, which makes 27.
        Assert.Equal(("Sum of best", "27.0"), (TimerPanel.SumLabelText.Value, TimerPanel.SumTimeText.Value));
    }

    [Fact]
    public void Split_differences_are_coloured_by_ahead_or_behind_and_gained_or_lost()
    {
        using var t = new TimingFixture([(10, 10, 9), (10, 20, 10), (10, 30, 9), (10, 40, 9), (10, 50, 9)]);
        // The segments take 9, 9.5, 10.5 and 12 against 10 each in the record. The third is still
        // ahead overall but loses half a second, and the fourth falls behind. Only 9.5 beats its
        // best, since 9 merely ties the first.
        RunWithSplits(t, 9, 18.5, 29, 41);
        var m = AppFixture.Manager;
        Assert.Equal(["- 1.0", "- 1.5", "- 1.0", "+ 1.0"], TimerRows.Take(4).Select(r => r.DiffTimeText.Value));
        Assert.Equal([m.AheadGainedColor, m.AheadGainedColor, m.AheadLostColor, m.BehindLostColor],
            TimerRows.Take(4).Select(r => r.DiffTimeText.Color));
        Assert.Equal([false, true, false, false], TimerRows.Take(4).Select(r => r.GoldSegImage.ActiveSelf));
    }

    [Theory]
    [InlineData(9, 19, "ahead")]
    [InlineData(11, 21, "behind")]
    public void A_segment_that_keeps_the_difference_exactly_takes_the_losing_colour(double first, double second, string side)
    {
        // The second segment takes exactly the recorded 10 s in both cases, so the difference
        // stays at -1 or +1. Nothing gained counts as lost.
        using var t = new TimingFixture([(10, 10, 5), (10, 20, 5), (10, 30, 5)]);
        var start = t.Now;
        t.Press(0);
        t.RunUntil(start + first);
        t.Press(0);
        t.RunUntil(start + second);
        t.Press(0);
        var m = AppFixture.Manager;
        Assert.Equal(TimerRows[0].DiffTimeText.Value, TimerRows[1].DiffTimeText.Value);
        Assert.Equal(side == "ahead" ? m.AheadLostColor : m.BehindLostColor, TimerRows[1].DiffTimeText.Color);
    }

    [Theory]
    [InlineData(0.0, "fast")]
    [InlineData(0.01, "slow")]
    public void The_run_time_is_fast_up_to_the_personal_best_split_and_slow_past_it(double past, string colour)
    {
        using var t = new TimingFixture([(10, 10, 9), (10, 20, 9)]);
        var start = t.Now;
        t.Press(0);
        // Reaching the split of 10 s exactly is still fast; a hundredth more turns the colour.
        t.RunUntil(start + 10 + past);
        var m = AppFixture.Manager;
        Assert.Equal(colour == "fast" ? m.FastSplitColor : m.SlowSplitColor, TimerPanel.RunTimeText.Color);
    }

    [Fact]
    public void A_finished_run_without_a_new_best_counts_itself()
    {
        using var t = new TimingFixture([(10, 10, 5), (10, 20, 5)], runCount: 4);
        // Both segments take 11 s against bests of 5, and the total of 22 is 2 behind. The message
        // already says run 5 before anything is saved, one more than the stored count.
        RunWithSplits(t, 11, 22);
        Assert.Equal("Run number 5 finished!", TimerPanel.CongratsText.Value);
        Assert.Equal("+ 2.0", TimerPanel.PBDeltaTimeText.Value);
    }

    [Fact]
    public void A_segment_without_records_is_gold_all_the_way_and_an_unnamed_one_shows_its_number()
    {
        using var t = new TimingFixture(Blank(3));
        TimingFixture.Cat.segments[2].name = "";
        var start = RunWithSplits(t, 10, 20);
        t.RunUntil(start + 500);
        // The third segment has run for 480 s. With no best to compare with, any time would be a
        // new one, so the colour must not turn as it would against a best of 0 s.
        Assert.Equal(AppFixture.Manager.GoldSplitColor, TimerPanel.SegTimeText.Color);
        Assert.Equal(("Segment 3", true), (TimerPanel.SegNameText.Value, TimerPanel.SegNameText.Italic));
    }

    [Fact]
    public void Best_possible_shows_this_runs_finished_segments_and_the_bests_of_the_rest()
    {
        using var t = new TimingFixture([(10, 10, 8), (10, 20, 9), (10, 30, 10)]);
        Assert.Equal(("Sum of best", "27.0"), (TimerPanel.SumLabelText.Value, TimerPanel.SumTimeText.Value));
        RunWithSplits(t, 8.5);
        // The finished segment counts with its actual 8.5 and not its best of 8, giving 8.5 + 9 +
        // 10 = 27.5.
        Assert.Equal(("Best possible", "27.5"), (TimerPanel.SumLabelText.Value, TimerPanel.SumTimeText.Value));
    }
}
