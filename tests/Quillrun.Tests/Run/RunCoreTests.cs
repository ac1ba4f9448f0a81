/*
 * Drives a run by hand through RunCoreFixture: the tests pass stamps made by At and set the frame
 * number themselves, so none waits for real time. Commands go to Run in the order a player could
 * give them, and the offered buttons, state and times are read back from it. Press calls feed into
 * the commands, because a BeginHold and EndPress before a command decide the moment it counts
 * from.
 */
using static Quillrun.Tests.Run.RunCoreFixture;

namespace Quillrun.Tests.Run;

/// <summary>The run without a scene: its states, the stamps of its commands, the press and the return from the background.</summary>
public sealed class RunCoreTests
{
    [Fact]
    public void Commands_move_through_the_states_and_tell_their_listeners()
    {
        // Two segments are enough to see Split and Skip offered on the first and Finish take their
        // place on the last.
        var t = new RunCoreFixture((0, 0, 0), (0, 0, 0));
        var run = t.Run;
        Assert.Equal([ButtonAction.Start, ButtonAction.NextComparison], run.Offered);
        run.Start(At(1));
        run.CheckOffsetComplete(At(1));
        Assert.Equal([ButtonAction.Split, ButtonAction.Skip, ButtonAction.Pause, ButtonAction.Reset], run.Offered);
        run.Pause(At(3));
        Assert.Equal([ButtonAction.Resume, ButtonAction.Reset, ButtonAction.NextComparison], run.Offered);
        run.Resume(At(5));
        run.Split(At(7));
        Assert.Equal([ButtonAction.Finish, ButtonAction.Unsplit, ButtonAction.Pause, ButtonAction.Reset], run.Offered);
        run.Finish(At(9));
        Assert.Equal([ButtonAction.Save, ButtonAction.Discard, ButtonAction.Unsplit], run.Offered);
        // The first segment lasts from 1 to 7 less the pause from 3 to 5, so 4 seconds, and the
        // second from 7 to 9. The splits are the running sums 4 and 6, and a finished run stays at
        // 6 however late it is asked.
        Assert.Equal([4.0, 2.0], run.SegmentTimes.Select(s => Math.Round(s, 9)));
        Assert.Equal([4.0, 6.0], run.SplitTimes.Select(s => Math.Round(s, 9)));
        Assert.Equal(6.0, run.RunTimeAt(At(100)), 9);
        run.Unsplit();
        Assert.Equal((MenuState.Running, 1, false), (run.State, run.SegmentIndex, run.IsComplete));
        run.Unsplit();
        run.Skip();
        run.Reset();
        Assert.Equal((MenuState.Ready, 0, 0), (run.State, run.SegmentIndex, run.SegmentTimes.Count));
        Assert.Equal([RunChange.Started, RunChange.OffsetCompleted, RunChange.Paused, RunChange.Resumed, RunChange.Split, RunChange.Finished,
            RunChange.Unsplit, RunChange.Unsplit, RunChange.Skipped, RunChange.Reset], t.Changes);
    }

    [Fact]
    public void Before_the_start_offset_is_over_only_pause_and_reset_are_offered_and_a_press_under_way_keeps_its_menu()
    {
        var t = new RunCoreFixture((0, 0, 0), (0, 0, 0));
        t.Category.startOffset = -2;
        var run = t.Run;
        run.Start(0);
        Assert.False(run.CheckOffsetComplete(At(1.9)));
        Assert.Equal([ButtonAction.Pause, ButtonAction.Reset], run.Offered);
        // A press held across the end of the offset blocks its completion, even at 2.1 seconds for
        // an offset of 2, so the menu does not change during the press. The next check after
        // EndPress completes it.
        run.BeginHold(At(1.95));
        Assert.False(run.CheckOffsetComplete(At(2.1)));
        run.EndPress();
        Assert.True(run.CheckOffsetComplete(At(2.1)));
        Assert.Equal(ButtonAction.Split, run.Offered[0]);
        Assert.Equal(RunChange.OffsetCompleted, t.Changes[^1]);
    }

    [Fact]
    public void An_action_on_a_release_counts_from_the_press_and_one_chosen_from_the_opened_menu_from_its_release()
    {
        var t = new RunCoreFixture((0, 0, 0), (0, 0, 0), (0, 0, 0));
        var run = t.Run;
        run.BeginHold(At(1));
        run.EndPress();
        // The press began at 1, so the run starts there and not at 1.2, and reads 4 at second 5.
        run.Start(At(1.2));
        Assert.Equal(4.0, run.RunTimeAt(At(5)), 9);
        run.BeginHold(At(5));
        run.EndPress();
        run.Split(At(5.25));
        Assert.Equal(4.0, run.SplitTimes[0], 9);
        run.BeginHold(At(8));
        // Opening the menu gives up the press's own stamp: the split counts at 9, so 9 - 1 = 8,
        // where the press at 8 would have given 7.
        run.OpenMenu();
        run.EndPress();
        run.Split(At(9));
        Assert.Equal(8.0, run.SplitTimes[1], 9);
    }

    /// <summary>
    /// The cases pin the edge: 300.9 ms is still a short press, and 301 ms is the first value here
    /// that times out.
    /// </summary>
    [Theory]
    [InlineData(299.9, false)]
    [InlineData(300.0, false)]
    [InlineData(300.9, false)]
    [InlineData(301.0, true)]
    public void A_release_up_to_the_hold_threshold_is_a_short_press(double heldMs, bool timedOut)
    {
        var t = new RunCoreFixture((0, 0, 0));
        t.Run.BeginHold(At(10));
        Assert.Equal(timedOut, t.Run.HoldTimedOutAt(At(10) + (long)(heldMs * Ms)));
    }

    [Fact]
    public void Presses_are_ignored_in_the_background_and_for_four_frames_after_the_return()
    {
        var t = new RunCoreFixture((0, 0, 0));
        t.Frame = 50;
        Assert.False(t.Run.IgnoresPresses());
        t.Run.SetInBackground(true);
        t.Frame = 60;
        Assert.True(t.Run.IgnoresPresses());
        t.Run.SetInBackground(false);
        var ignored = new List<bool>();
        // The return happens at frame 60, so frames 60 to 64 are ignored, the return frame and
        // four more, and 65 is the first to count.
        for (; t.Frame <= 66; t.Frame++) ignored.Add(t.Run.IgnoresPresses());
        Assert.Equal([true, true, true, true, true, false, false], ignored);
    }

    [Fact]
    public void The_run_clock_goes_on_in_the_background()
    {
        var t = new RunCoreFixture((0, 0, 0), (0, 0, 0));
        t.Run.Start(0);
        t.Run.SetInBackground(true);
        t.Run.SetInBackground(false);
        Assert.Equal(30.0, t.Run.RunTimeAt(At(30)), 9);
    }
}
