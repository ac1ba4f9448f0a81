/*
 * Checks when the player has something to draw and when its loop may sleep, using a timer started
 * on the fake clock. One test moves the clock by hand and asks PrepareRender after each frame; the
 * other compares NextFrameDue before, during and after a run.
 */
using static Quillrun.Tests.Timing.TimingFixture;

namespace Quillrun.Tests.Timing;

/// <summary>A running timer draws only when what it shows changes.</summary>
public sealed class TimingRedrawTests
{
    [Fact]
    public void At_tenths_only_the_frames_that_change_a_shown_tenth_are_drawn()
    {
        using var t = new TimingFixture(Enumerable.Range(0, 40).Select(i => (30.0, 30.0 * (i + 1), 28.0)).ToArray());
        t.Press();
        var player = t.Host.Player;
        player.PrepareRender(whole: true);
        var drawn = new List<string>();
        for (var frame = 0; frame < 60; frame++)
        {
            // Sixty steps of 16,666,666 ns come to just under one second, in which the shown tenth
            // changes ten times.
            t.Host.Clock.NowNanoseconds += 1_000_000_000 / 60;
            var shown = TimerPanel.RunTimeText.Value;
            player.Frame();
            if (player.PrepareRender().Count > 0) drawn.Add(TimerPanel.RunTimeText.Value);
            else Assert.Equal(shown, TimerPanel.RunTimeText.Value);
        }
        Assert.Equal(10, drawn.Count);
        Assert.Equal(drawn.Distinct(), drawn);
    }

    [Fact]
    public void The_loop_runs_frames_while_the_clock_runs_and_may_sleep_once_it_is_paused()
    {
        using var t = new TimingFixture(Blank(2));
        var player = t.Host.Player;
        long Due()
        {
            player.PrepareRender();
            return player.NextFrameDue();
        }

        // long.MaxValue stands for no frame due; a due time equal to the clock means one is wanted
        // now.
        Assert.Equal(long.MaxValue, Due());
        t.Press();
        t.Wait(1);
        Assert.Equal(t.Host.Clock.NowNanoseconds, Due());
        t.Choose(ButtonAction.Pause);
        t.Wait(1);
        Assert.Equal(long.MaxValue, Due());
    }
}
