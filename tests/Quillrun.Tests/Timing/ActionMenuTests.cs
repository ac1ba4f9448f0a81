/*
 * Drives the timer panel with simulated presses, holds, slides and releases, and checks which
 * action follows and where the menu's buttons stand. A test builds a fixture with its own records
 * and window size, presses until the run is in the wanted state, then puts the pointer down on the
 * panel and lets more than 300 ms pass so that the menu opens. Buttons[0] is the touch area under
 * the finger and the buttons after it form the column. Putting the pointer down opens nothing by
 * itself; the host's clock has to be moved on as well.
 */
using System.Numerics;
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Timing.TimingFixture;

namespace Quillrun.Tests.Timing;

/// <summary>The press-and-hold menu as a finger uses it: taps, holds, slides and releases.</summary>
public sealed class ActionMenuTests
{
    [Fact]
    public void A_tap_performs_the_base_action_of_each_state()
    {
        // The run begins at -1 s, so taps made before zero meet the countdown, where a tap pauses
        // instead of splitting. The waits of 0.5 s and 1 s carry the clock past zero, and from
        // there a tap splits.
        using var t = new TimingFixture(Blank(2), startOffset: -1);
        var steps = new List<(string Hint, MenuState State)>();
        void Tap()
        {
            // The hint and state are read before the press, because the press already moves the
            // panel on to the next ones.
            steps.Add((TimerPanel.HintText.Value, TimerPanel.CurMenuState));
            t.Press();
        }
        Tap();
        t.Wait(0.5);
        Tap();
        Tap();
        t.Wait(1);
        Tap();
        Tap();
        Tap();
        Assert.Equal(
            [("Press to start", MenuState.Ready), ("Press to pause", MenuState.Running), ("Press to resume", MenuState.Paused),
             ("Press to split", MenuState.Running), ("Press to finish", MenuState.Running), ("Press to save the run", MenuState.Complete)],
            steps);
        Assert.Equal(MenuState.Ready, TimerPanel.CurMenuState);
    }

    [Fact]
    public void A_hold_released_on_the_touch_area_acts_as_a_tap_with_no_press_delay()
    {
        using var t = new TimingFixture(Blank(2));
        var start = t.Now;
        t.Press();
        t.RunUntil(start + 10);
        // The finger goes down at 10 s and up at 10.5 s. A tap would split at 10, but this hold
        // has opened the menu, so the release counts and the logged delay is 0.
        t.Press(0.5);
        Assert.Contains("timed out, show full menu", t.Host.LogLines);
        Assert.Equal(10.5, TimerPanel.TimingSegs[0], 9);
        Assert.Contains("buttonDelayTime: 0", t.Host.LogLines);
        Assert.All(TimerPanel.Buttons.Skip(1), b => Assert.False(b.Owner.ActiveSelf));
    }

    [Fact]
    public void The_menu_opens_only_after_more_than_300_ms_and_follows_the_finger()
    {
        using var t = new TimingFixture(Blank(3));
        // One press starts the run and the next splits, which puts the run on segment index 1,
        // where unsplit is offered.
        t.Press();
        t.Press();
        t.Host.PointerDown(t.Host.CentreOf(TimerPanel.Owner));
        // Exactly 300 ms is still a wait. The 17 ms after it bring the hold to 317 ms, which is
        // past the limit.
        t.Host.Advance(TimeSpan.FromMilliseconds(300));
        Assert.Equal(ButtonMenuState.WaitingForTimeout, TimerPanel.CurButtonMenuState);
        t.Host.Advance(TimeSpan.FromMilliseconds(17));
        Assert.Equal(ButtonMenuState.TimeoutComplete, TimerPanel.CurButtonMenuState);
        Assert.Equal([true, false, false, false, false], TimerPanel.Buttons.Select(b => b.IsSelected));
        t.Host.PointerMove(TimerPanel.Buttons[2].Owner);
        Assert.Equal([false, false, true, false, false], TimerPanel.Buttons.Select(b => b.IsSelected));
        Assert.Equal("UNSPLIT", TimerPanel.Buttons[2].LabelText.Value);
        // Releasing over unsplit takes back the only split, so the index falls from 1 to 0.
        t.Host.PointerUp(TimerPanel.Buttons[2].Owner);
        Assert.Equal(0, TimerPanel.CurSegmentIndex);
    }

    [Fact]
    public void With_the_menu_open_the_timer_figures_stay_readable_on_the_lit_touch_area()
    {
        using var t = new TimingFixture([(10, 10, 9), (10, 20, 9)]);
        t.Press();
        t.Wait(5);
        t.Host.PointerDown(t.Host.CentreOf(TimerPanel.Owner));
        t.Wait(0.4);
        var area = TimerPanel.Buttons[0];
        Assert.True(area.IsSelected);
        Text[] shown = [TimerPanel.RunTimeText, TimerPanel.SegTimeText, TimerPanel.BestTimeText, TimerPanel.SumTimeText, area.LabelText];
        Assert.All(shown, text => Assert.True(Contrast(text.Color, area.BackImage.Color) >= 3, $"{text.Owner.Name} on the touch area"));
    }

    /// <summary>The contrast ratio of two opaque colours, 1 (none) to 21.</summary>
    private static double Contrast(Color a, Color b)
    {
        static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        // Weights the linearised channels, which are expected in the range 0 to 1. Alpha is not
        // read, so the result holds only for opaque colours.
        static double Luminance(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        var (la, lb) = (Luminance(a), Luminance(b));
        // Putting the lighter colour on top makes the order of the arguments irrelevant. Black and
        // white give (1 + 0.05) / (0 + 0.05) = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void A_hold_released_outside_every_button_closes_the_menu_and_changes_nothing()
    {
        using var t = new TimingFixture(Blank(3));
        t.Press();
        var root = t.Host.Player.Root.Transform.Rect;
        t.Host.PointerDown(t.Host.CentreOf(TimerPanel.Owner));
        t.Wait(0.4);
        // This point is 20 units from the screen edge farthest from the timer, beyond the end of
        // the column, so no button takes the release.
        t.Host.PointerUp(new Vector2(root.Width / 2, root.Height - 20));
        Assert.Equal(MenuState.Running, TimerPanel.CurMenuState);
        Assert.Empty(TimerPanel.TimingSegs);
        Assert.All(TimerPanel.Buttons.Skip(1), b => Assert.False(b.Owner.ActiveSelf));
        Assert.True(TimerPanel.HintText.Owner.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false, MenuState.Ready, 0)]
    [InlineData(true, MenuState.Paused, 1)]
    public void Reset_from_the_menu_pauses_then_resets_at_once_or_asks(bool newBest, MenuState after, int alerts)
    {
        // A best of 0 means the segment has none, so the split near 5 s becomes a new best and the
        // reset has something to ask about. Against a best of 1 s the same split is no gain, and
        // the reset goes through without a question.
        using var t = new TimingFixture([(10, 10, newBest ? 0 : 1), (10, 20, 1)]);
        t.Press();
        t.Wait(5);
        t.Press();
        t.Wait(2);
        t.Choose(ButtonAction.Reset);
        Assert.Equal(after, TimerPanel.CurMenuState);
        Assert.Equal(alerts, AppFixture.Manager.Dialogs.Count);
    }

    [Fact]
    public void Unsplit_is_offered_from_the_second_segment_on()
    {
        using var t = new TimingFixture(Blank(3));
        t.Press();
        // On the first segment there is no split to take back.
        Assert.DoesNotContain(ButtonAction.Unsplit, Menu);
        t.Press();
        Assert.Equal([ButtonAction.Split, ButtonAction.Skip, ButtonAction.Unsplit, ButtonAction.Pause, ButtonAction.Reset], Menu);
    }

    [Fact]
    public void A_landscape_window_lowers_the_timer_so_the_column_gets_the_height_and_the_list_follows()
    {
        using var t = new TimingFixture(Blank(3), width: 1280, height: 720);
        t.Press();
        t.Press();
        Rect ListRect() => TimingPanel.GetScreenCoordinates(Segs.ScrollView);
        var panel = TimingPanel.GetScreenCoordinates(TimerPanel.Owner);
        Assert.Equal(panel.Y + panel.Height, ListRect().Y);
        t.Host.PointerDown(t.Host.CentreOf(TimerPanel.Owner));
        t.Wait(0.4);
        Assert.All(TimerPanel.Buttons.Skip(1), b => Assert.True(TimingPanel.GetScreenCoordinates(b.Owner).Height >= 120));
        // Letting go away from the buttons closes the menu before the window changes size.
        t.Host.PointerUp(new Vector2(20, t.Host.Player.Root.Transform.Rect.Height - 20));

        t.Host.Resize(540, 960);
        t.Host.Step();
        panel = TimingPanel.GetScreenCoordinates(TimerPanel.Owner);
        // The list must start where the timer ends, now with the panel at 600 units in the
        // portrait window.
        Assert.Equal((600f, panel.Y + panel.Height), (panel.Height, ListRect().Y));
    }

    [Fact]
    public void A_window_wide_enough_for_two_screens_puts_the_segments_beside_the_timer_and_the_column_above_it()
    {
        using var t = new TimingFixture(Blank(3), width: 1920, height: 1080);
        // Halving the largest scale gives the layout more units across, and the step lets the
        // screen lay itself out again.
        t.Host.Player.MaxScale = 0.5f;
        t.Host.Step();
        Rect ListRect() => TimingPanel.GetScreenCoordinates(Segs.ScrollView);
        // Editing has no timer: the list takes the whole width, and gives the timer its side back after.
        t.Host.Tap(Segs.EditButton);
        Assert.Equal(t.Host.Player.Root.Transform.Rect.Width, ListRect().Width, 0.5f);
        t.Host.PressBack();
        t.Press();
        var panel = TimingPanel.GetScreenCoordinates(TimerPanel.Owner);
        var list = ListRect();
        // The list ends exactly where the timer begins, so the two stand side by side without a
        // gap or an overlap.
        Assert.Equal((600f, panel.X), (panel.Height, list.X + list.Width));
        Assert.Equal(0, list.Y, 0.5f);
        t.Host.PointerDown(t.Host.CentreOf(TimerPanel.Owner));
        t.Wait(0.4);
        Assert.All(TimerPanel.Buttons.Skip(1), b =>
        {
            var band = TimingPanel.GetScreenCoordinates(b.Owner);
            Assert.Equal((panel.X, panel.Width), (band.X, band.Width));
            Assert.True(band.Y >= panel.Y + panel.Height - 0.5f && band.Height >= 120, $"{band} is not a band above {panel}");
        });
        t.Host.PointerUp(t.Host.CentreOf(TimerPanel.Owner));
    }

    [Fact]
    public void Five_buttons_over_a_400_unit_panel_on_a_1920_unit_screen_stand_348_units_apart()
    {
        using var t = new TimingFixture(Blank(3));
        t.Press();
        t.Press();
        // Sets the panel's top edge by hand, so the expected positions do not depend on the height
        // the screen would choose.
        TimerPanel.RectTransform.OffsetMax = new Vector2(0, 400);
        t.Host.PointerDown(t.Host.CentreOf(TimerPanel.Owner));
        t.Wait(0.4);
        var bands = TimerPanel.Buttons.Skip(1).Select(b => TimingPanel.GetScreenCoordinates(b.Owner)).ToList();
        // The column starts at the panel's top, 400, and rises by 348 a button: 400 + 3 × 348 =
        // 1444. The last one ends at 1792, still short of the 1920 units of the screen.
        Assert.Equal([400f, 748f, 1096f, 1444f], bands.Select(r => r.Y));
        Assert.All(bands, r => Assert.Equal(348f, r.Height));
    }
}
