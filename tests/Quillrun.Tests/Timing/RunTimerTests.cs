/*
 * Plays runs on a simulated clock and checks the times, the menu and the state that the timer
 * panel reports. A test builds a TimingFixture with blank segments and sometimes a start offset,
 * then alternates presses with waits up to a clock time. Press takes how long the touch is held,
 * and much of the arithmetic here depends on whether an action counts from the touch going down or
 * from its release. TimerPanel, TimerRows and Menu are static members of the fixture, so they are
 * read only after it has been built.
 */
using Quillrun.Engine;
using static Quillrun.Tests.Timing.TimingFixture;

namespace Quillrun.Tests.Timing;

/// <summary>Runs timed as a runner would, with the touch area, checked against the figures they should give.</summary>
public sealed class RunTimerTests
{
    /// <summary>
    /// One nanosecond, enough to absorb the rounding of summed doubles.
    /// </summary>
    private const double Tolerance = 1e-9;

    /// <summary>
    /// Reads the unrounded times, where the panel's texts show only tenths.
    /// </summary>
    private static (double Run, double Seg) Time()
    {
        TimerPanel.GetTime(out var run, out var seg);
        return (run, seg);
    }

    [Fact]
    public void Start_offset_of_minus_5_counts_from_the_press_and_places_the_split_at_its_press()
    {
        using var t = new TimingFixture(Blank(2), startOffset: -5);
        Assert.Equal("-5.0", TimerPanel.RunTimeText.Value);
        Assert.Equal("", TimerPanel.SegTimeText.Value);
        Assert.Equal(Color.White, TimerPanel.RunTimeText.Color);

        // The clock starts as the touch goes down, so after a hold of 0.12 s the run stands at -5
        // + 0.12 = -4.88.
        t.Press(0.12);
        var clockZero = t.Now;
        Assert.Equal(-4.88, Time().Run, Tolerance);
        Assert.Equal([ButtonAction.Pause, ButtonAction.Reset], Menu);

        // -4.88 + 4.9 = 0.02, just past zero, which is when Split and Skip join the menu.
        t.RunUntil(clockZero + 4.9);
        Assert.Equal([ButtonAction.Split, ButtonAction.Skip, ButtonAction.Pause, ButtonAction.Reset], Menu);
        t.RunUntil(clockZero + 19.8);
        // The touch goes down at -4.88 + 19.8 = 14.92, and that is the split; the 0.2 s hold is
        // taken off again and logged as 200 ms.
        t.Press(0.2);
        Assert.Equal(14.92, TimerPanel.TimingSegs[0], Tolerance);
        Assert.Equal(14.92, TimerRows[0].ThisSplitTime, Tolerance);
        Assert.Contains("buttonDelayTime: 200", t.Host.LogLines);

        t.RunUntil(clockZero + 25.0);
        // -4.88 + 25 = 20.12 for the run, less the split at 14.92 leaves 5.2 for the segment.
        Assert.Equal(20.12, Time().Run, Tolerance);
        Assert.Equal(5.2, Time().Seg, Tolerance);
    }

    [Fact]
    public void Skip_then_split_keeps_the_skipped_time_in_the_next_segment()
    {
        using var t = new TimingFixture(Blank(3));
        var start = t.Now;
        t.Press(0.05);
        t.Wait(12);
        t.Choose(ButtonAction.Skip);
        Assert.Equal("-", TimerRows[0].SplitTimeText.Value);
        t.RunUntil(start + 30);
        t.Press(0.1);
        // A skipped segment is stored as 0 and the next one takes the whole 30 s. The 0.1 s hold
        // is not counted.
        Assert.Equal([0, 30], TimerPanel.TimingSegs.Select(s => Math.Round(s, 9)));
        Assert.Equal(2, TimerPanel.CurSegmentIndex);
        // The third segment is the last, so Finish stands in for Split and Skip is gone.
        Assert.Equal([ButtonAction.Finish, ButtonAction.Unsplit, ButtonAction.Pause, ButtonAction.Reset], Menu);
    }

    [Fact]
    public void Unsplit_after_finish_gives_the_time_spent_in_complete_to_the_last_segment()
    {
        using var t = new TimingFixture(Blank(2));
        var start = t.Now;
        t.Press();
        t.RunUntil(start + 10);
        t.Press();
        t.RunUntil(start + 20);
        t.Press();
        Assert.Equal(MenuState.Complete, TimerPanel.CurMenuState);
        Assert.Equal([ButtonAction.Save, ButtonAction.Discard, ButtonAction.Unsplit], Menu);
        Assert.Equal("20.0", TimerPanel.RunTimeText.Value);

        // The shown time stays at 20.0 while the run is complete, yet the clock behind it goes on.
        t.Wait(10);
        Assert.Equal("20.0", TimerPanel.RunTimeText.Value);
        t.Choose(ButtonAction.Unsplit);
        Assert.Equal(MenuState.Running, TimerPanel.CurMenuState);
        Assert.Equal("", TimerRows[1].SplitTimeText.Value);
        t.RunUntil(start + 31);
        t.Press();
        // The last segment runs from the split at 10 to the new finish at 31, as if the first
        // finish had not happened.
        Assert.Equal(21, TimerPanel.TimingSegs[1], Tolerance);
    }

    [Fact]
    public void A_one_segment_category_finishes_and_unsplits_with_the_clock_still_counting()
    {
        using var t = new TimingFixture(Blank(1));
        var start = t.Now;
        t.Press();
        // With one segment there is nothing to skip to and no earlier split to take back.
        Assert.Equal([ButtonAction.Finish, ButtonAction.Pause, ButtonAction.Reset], Menu);
        t.RunUntil(start + 8);
        t.Press();
        Assert.Equal(MenuState.Complete, TimerPanel.CurMenuState);
        t.Choose(ButtonAction.Unsplit);
        Assert.Equal([ButtonAction.Finish, ButtonAction.Pause, ButtonAction.Reset], Menu);
        t.RunUntil(start + 9);
        Assert.Equal(9, Time().Run, Tolerance);
    }

    [Fact]
    public void Pause_while_counting_up_to_zero_holds_the_countdown_where_it_stopped()
    {
        using var t = new TimingFixture(Blank(2), startOffset: -3);
        t.Press(0.05);
        // Takes the hold back out, so start is the moment the touch went down.
        var start = t.Now - 0.05;
        t.RunUntil(start + 1);
        t.Press(0.05);
        Assert.Equal(MenuState.Paused, TimerPanel.CurMenuState);
        Assert.True(TimerPanel.PausedImage.ActiveInHierarchy);
        // A pause counts from the release, unlike a split: -3 + 1 + 0.05 = -1.95.
        Assert.Equal(-1.95, Time().Run, Tolerance);
        t.Wait(30);
        Assert.Equal(-1.95, Time().Run, Tolerance);
        Assert.Equal([ButtonAction.Resume, ButtonAction.Reset, ButtonAction.NextComparison], Menu);
        t.Press(0.05);
        t.Wait(1);
        // Resuming counts from the release too, so one second later the run is at -0.95 and the
        // hold has added nothing.
        Assert.Equal(-0.95, Time().Run, Tolerance);
        Assert.False(TimerPanel.IsOffsetComplete);
        t.Wait(1);
        Assert.True(TimerPanel.IsOffsetComplete);
        Assert.Equal(ButtonAction.Split, Menu[0]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_that_goes_down_before_zero_acts_on_the_menu_it_went_down_on(bool bySpace)
    {
        using var t = new TimingFixture(Blank(2), startOffset: -1);
        t.Press(0);
        var start = t.Now;
        // The touch goes down at -0.1, when the first menu entry is still Pause, and is released
        // at 0.1, when it would be Split. It must pause and record no split.
        t.RunUntil(start + 0.9);
        t.TouchArea(down: true, bySpace);
        t.RunUntil(start + 1.1);
        t.TouchArea(down: false, bySpace);
        Assert.Equal(MenuState.Paused, TimerPanel.CurMenuState);
        Assert.Empty(TimerPanel.TimingSegs);
        t.Wait(1);
        Assert.All(TimerPanel.Buttons.Skip(1), b => Assert.False(b.Owner.ActiveSelf));
        t.Press();
        t.Host.Step();
        Assert.Equal([ButtonAction.Split, ButtonAction.Skip, ButtonAction.Pause, ButtonAction.Reset], Menu);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(0, 0.2, false)]
    [InlineData(3, 0, true)]
    public void Back_from_the_background_the_clock_ran_on_and_the_first_frames_ignore_presses(int framesBeforeTap, double hold, bool acts)
    {
        using var t = new TimingFixture(Blank(3));
        var start = t.Now;
        t.Press(0.05);
        t.Host.Pause(true);
        t.Press(0.05);
        Assert.Contains("paused so ignore", t.Host.LogLines);
        t.Wait(60);
        t.Host.Pause(false);
        // The 60 s in the background count towards the run.
        Assert.Equal(t.Now - start, Time().Run, 6);
        for (var i = 0; i < framesBeforeTap; i++) t.Host.Step();
        var at = t.Host.CentreOf(TimerPanel.Owner);
        t.Host.PointerDown(at);
        // What matters is when the touch goes down: held for 0.2 s from the first frame it is
        // still ignored, while after three frames it splits.
        t.Wait(hold);
        t.Host.PointerUp(at);
        Assert.Equal(acts ? 1 : 0, TimerPanel.CurSegmentIndex);
        Assert.Equal(!acts, t.Host.LogLines.Contains("just unpaused so ignore"));
    }
}
