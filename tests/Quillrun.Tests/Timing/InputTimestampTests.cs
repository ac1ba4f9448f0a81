/*
 * Feeds the timer pointer and key events that carry their own nanosecond stamps, then lets a later
 * frame handle them, to check that split times and the tap-or-hold choice come from the stamps.
 * The helpers only put events in the input queue, so nothing happens until the host steps. Tests
 * set the clock between queueing and stepping to play a late frame, and compare the split with the
 * stamps within 1 ms. The rest cover the keys: which actions they reach, that Space gives the same
 * records as the pointer, and that an open question blocks them.
 */
using Quillrun.Tests.Support;
using System.Numerics;
using Quillrun.Engine;
using static Quillrun.Tests.Timing.TimingFixture;

namespace Quillrun.Tests.Timing;

/// <summary>Splits land where the input happened, whatever frame sees it; the keyboard drives the timer as the finger does.</summary>
public sealed class InputTimestampTests
{
    /// <summary>
    /// Nanoseconds in a millisecond; stamps and the host's clock both count in nanoseconds.
    /// </summary>
    private const long Ms = 1_000_000;

    /// <summary>
    /// Queues an event at the centre of the timer panel without running a frame. The queue takes
    /// window coordinates, so the layout position is converted first.
    /// </summary>
    private static void Pointer(TimingFixture t, PointerPhase phase, long stampNs) =>
        t.Host.Player.Input.Enqueue(new PointerInput(phase, 0, t.Host.Player.LayoutToWindow(t.Host.CentreOf(TimerPanel.Owner)), stampNs));

    private static void KeyEvent(TimingFixture t, Key key, bool down, long stampNs, bool repeat = false) =>
        t.Host.Player.Input.Enqueue(new KeyInput(key, down, KeyModifiers.None, repeat, stampNs));

    [Fact]
    public void A_press_handled_40_ms_late_splits_where_it_went_down()
    {
        using var t = new TimingFixture(Blank(2));
        var start = t.Host.Clock.NowNanoseconds;
        Pointer(t, PointerPhase.Down, start);
        Pointer(t, PointerPhase.Up, start + 30 * Ms);
        // The start is seen 70 ms late and the split below 40 ms late. The delays differ on
        // purpose: timing by frames would come out 30 ms short and timing by releases 10 ms short,
        // both far outside the 1 ms allowed.
        t.Host.Clock.NowNanoseconds = start + 70 * Ms;
        t.Host.Step();
        t.Wait(10);
        var press = t.Host.Clock.NowNanoseconds;
        Pointer(t, PointerPhase.Down, press);
        Pointer(t, PointerPhase.Up, press + 20 * Ms);
        t.Host.Clock.NowNanoseconds = press + 40 * Ms;
        t.Host.Step();
        Assert.Equal((press - start) / 1e9, TimerRows[0].ThisSplitTime, 0.001);
    }

    /// <summary>
    /// Both holds are within the limit by their stamps, 300 ms being the longest that is still a
    /// tap. The 400 ms until the frame must not be taken for the length of the hold.
    /// </summary>
    [Theory]
    [InlineData(80)]
    [InlineData(300)]
    public void A_tap_seen_only_by_a_frame_400_ms_late_is_a_tap_and_splits_where_it_went_down(long heldMs)
    {
        using var t = new TimingFixture(Blank(2));
        var start = t.Host.Clock.NowNanoseconds;
        t.Press(0);
        t.Wait(5);
        var press = t.Host.Clock.NowNanoseconds;
        Pointer(t, PointerPhase.Down, press);
        Pointer(t, PointerPhase.Up, press + heldMs * Ms);
        t.Host.Clock.NowNanoseconds = press + 400 * Ms;
        t.Host.Step();
        Assert.DoesNotContain("timed out, show full menu", t.Host.LogLines);
        Assert.Equal((press - start) / 1e9, TimerRows[0].ThisSplitTime, 0.001);
    }

    [Fact]
    public void A_hold_stamped_350_ms_opens_the_menu_though_no_frame_came_between()
    {
        using var t = new TimingFixture(Blank(2));
        var start = t.Host.Clock.NowNanoseconds;
        t.Press(0);
        t.Wait(5);
        var press = t.Host.Clock.NowNanoseconds;
        Pointer(t, PointerPhase.Down, press);
        t.Host.Step();
        // At 200 ms a frame finds the hold still too short for the menu. The next one comes at 420
        // ms with the release already queued, so only the release stamp of 350 ms shows that the
        // limit was passed.
        t.Host.Clock.NowNanoseconds = press + 200 * Ms;
        t.Host.Step();
        Pointer(t, PointerPhase.Up, press + 350 * Ms);
        t.Host.Clock.NowNanoseconds = press + 420 * Ms;
        t.Host.Step();
        Assert.Contains("timed out, show full menu", t.Host.LogLines);
        // An action from the opened menu acts at the release, with no press delay taken off.
        Assert.Equal((press + 350 * Ms - start) / 1e9, TimerRows[0].ThisSplitTime, 0.001);
    }

    [Fact]
    public void Space_taps_and_holds_like_the_pointer_and_key_repeats_do_nothing()
    {
        using var t = new TimingFixture(Blank(3));
        var start = t.Host.Clock.NowNanoseconds;
        KeyEvent(t, Key.Space, true, start);
        t.Host.Step();
        // A repeat arrives while the key is still down. Taken as a second press it could disturb
        // the tap, which must start the run just once.
        KeyEvent(t, Key.Space, true, start + 30 * Ms, repeat: true);
        KeyEvent(t, Key.Space, false, start + 60 * Ms);
        t.Host.Step();
        Assert.Equal(MenuState.Running, TimerPanel.CurMenuState);
        t.Wait(4);
        var press = t.Host.Clock.NowNanoseconds;
        KeyEvent(t, Key.Space, true, press);
        t.Host.Step();
        t.Wait(0.5);
        Assert.Equal(ButtonMenuState.TimeoutComplete, TimerPanel.CurButtonMenuState);
        Assert.True(TimerPanel.Buttons[0].IsSelected);
        KeyEvent(t, Key.Space, false, press + 500 * Ms);
        t.Host.Step();
        // The half-second hold opened the menu, so the split lands on the key's release, 500 ms
        // after it went down.
        Assert.Equal((press + 500 * Ms - start) / 1e9, TimerRows[0].ThisSplitTime, 0.001);
        Assert.Equal(1, TimerPanel.CurSegmentIndex);
    }

    [Fact]
    public void Letter_keys_perform_the_actions_the_state_offers()
    {
        using var t = new TimingFixture(Blank(3));
        // Before the start neither skipping nor pausing is offered, so both keys leave the state
        // at Ready.
        t.Host.PressKey(Key.S);
        t.Host.PressKey(Key.P);
        Assert.Equal(MenuState.Ready, TimerPanel.CurMenuState);
        t.Press();
        // Backspace unsplits, and on the first segment there is nothing to take back.
        t.Host.PressKey(Key.Backspace);
        Assert.Equal(0, TimerPanel.CurSegmentIndex);
        t.Wait(2);
        t.Host.PressKey(Key.S);
        // A skipped segment is recorded as 0, and unsplitting removes that entry again.
        Assert.Equal([0.0], TimerPanel.TimingSegs);
        t.Host.PressKey(Key.Backspace);
        Assert.Empty(TimerPanel.TimingSegs);
        t.Host.PressKey(Key.P);
        Assert.Equal(MenuState.Paused, TimerPanel.CurMenuState);
        t.Host.PressKey(Key.P);
        Assert.Equal(MenuState.Running, TimerPanel.CurMenuState);
        // No segment has been completed with a time, so the reset has nothing to save and asks no
        // question.
        t.Host.PressKey(Key.R);
        Assert.Equal(MenuState.Ready, TimerPanel.CurMenuState);
    }

    [Fact]
    public void The_same_run_by_Space_and_by_the_pointer_saves_the_same_records()
    {
        var byPointer = Run(t => Pointer(t, PointerPhase.Down, t.Host.Clock.NowNanoseconds), t => Pointer(t, PointerPhase.Up, t.Host.Clock.NowNanoseconds));
        var bySpace = Run(t => KeyEvent(t, Key.Space, true, t.Host.Clock.NowNanoseconds), t => KeyEvent(t, Key.Space, false, t.Host.Clock.NowNanoseconds));
        Assert.Equal(byPointer, bySpace);
        // Three segments and the run count. This also guards against two empty results passing as
        // equal.
        Assert.Equal(4, byPointer.Length);
    }

    /// <summary>Start, a split, a held split, the finish and the save; returns what the file holds.</summary>
    private static string[] Run(Action<TimingFixture> down, Action<TimingFixture> up)
    {
        // The finish comes at roughly 29.7 s, ahead of the 30 s record, so the save has new times
        // to write. The 0.6 s hold passes the menu limit and splits on release, while the shorter
        // presses split on the way down.
        using var t = new TimingFixture([(10, 10, 9), (10, 20, 12), (10, 30, 9)]);
        void Tap(double hold)
        {
            down(t);
            t.Host.Step();
            t.Wait(hold);
            up(t);
            t.Host.Step();
        }
        Tap(0.1);
        t.Wait(8.5);
        Tap(0.2);
        t.Wait(11);
        Tap(0.6);
        t.Wait(9.25);
        Tap(0.05);
        Tap(0.05);
        var cat = t.Saved();
        return [.. cat.segments.Select(s => $"{s.pbSegTime:F6}/{s.pbSplitTime:F6}/{s.goldSegTime:F6}"), cat.runCount.ToString()];
    }

    [Fact]
    public void No_key_reaches_the_timer_while_a_question_covers_it_and_the_questions_own_keys_still_work()
    {
        using var t = new TimingFixture([(12, 12, 12), (12, 24, 12)]);
        t.Press(0);
        t.Wait(9);
        // A first segment of 9 s beats the best of 12 s, which is what makes the reset below ask
        // instead of resetting at once.
        t.Press(0);
        t.Host.PressKey(Key.R);
        Assert.Single(AppFixture.Manager.Dialogs);
        Assert.Equal(MenuState.Paused, TimerPanel.CurMenuState);
        foreach (var key in new[] { Key.P, Key.Space, Key.S, Key.Backspace, Key.R }) t.Host.PressKey(key);
        // The block must also hold below the keyboard: a direct call to the key handler or to the
        // commands returns false while the dialog is open.
        Assert.False(TimerKeys.Perform(AppFixture.Manager, KeyAction.PauseResume, true, t.Host.Clock.NowNanoseconds));
        Assert.False(AppFixture.Manager.Commands.Perform(TimerCommand.Resume, t.Host.Clock.NowNanoseconds));
        t.Host.Step();
        Assert.Equal((MenuState.Paused, 1), (TimerPanel.CurMenuState, AppFixture.Manager.Dialogs.Count));

        // Back closes the question only. The run stays paused, and the same call that was refused
        // above now returns true and resumes it.
        t.Host.PressBack();
        Assert.Empty(AppFixture.Manager.Dialogs);
        Assert.Equal(MenuState.Paused, TimerPanel.CurMenuState);
        Assert.True(TimerKeys.Perform(AppFixture.Manager, KeyAction.PauseResume, true, t.Host.Clock.NowNanoseconds));
        Assert.Equal(MenuState.Running, TimerPanel.CurMenuState);
        t.Host.PressKey(Key.P);
        Assert.Equal(MenuState.Paused, TimerPanel.CurMenuState);
    }
}
