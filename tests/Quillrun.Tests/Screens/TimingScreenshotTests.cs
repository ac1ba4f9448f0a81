/*
 * Drives the timer and the segment editor through seeded runs and hands the host to Shot at chosen
 * moments, naming each picture after the window's width and height. A TimingFixture starts the app
 * with the given records. The tests then move time on through its presses and waits or through the
 * host's clock, and reach the controls by static members, so those are read only while a fixture
 * is alive.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using Quillrun.Tests.Timing;
using SkiaSharp;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

/// <summary>The timer's states and the segment editor at the two window shapes.</summary>
public sealed class TimingScreenshotTests : ScreenshotTestBase
{
    /// <summary>Eight segments of a run with records: every segment has a personal best and a best.</summary>
    private static readonly (double, double, double)[] Records =
    [
        (62.4, 62.4, 58.9), (95.1, 157.5, 90.2), (48.7, 206.2, 47.9), (120.3, 326.5, 111.0),
        (73.8, 400.3, 70.4), (88.2, 488.5, 85.0), (55.5, 544.0, 52.7), (101.9, 645.9, 97.3),
    ];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Timer_ready_running_with_the_menu_paused_and_complete(int width, int height)
    {
        using var t = new TimingFixture(Records, startOffset: -1.5, runCount: 7, width: width, height: height);
        Shot(t.Host, $"timer-ready-{width}x{height}.png");
        t.Press(0.1);
        foreach (var split in new[] { 60.0, 155.0, 204.0 })
        {
            // These three splits lie ahead of the record totals, for example 60.0 against 62.4.
            // With the five after the pause they make eight, one for each segment, and the last,
            // 600.0, beats the record of 645.9.
            t.RunUntil(split);
            t.Press(0.05);
        }
        t.Wait(12.34);
        t.Host.PointerDown(t.Host.CentreOf(TimingFixture.TimerPanel.Owner));
        t.Wait(0.4);
        // The pointer stays down while it moves, so the menu opened by the hold is still up in the
        // picture. Letting go over Pause is what chooses the action.
        t.Host.PointerMove(TimingFixture.TimerPanel.Buttons.First(b => b.ButtonAction == ButtonAction.Skip).Owner);
        Shot(t.Host, $"timer-menu-{width}x{height}.png");
        t.Host.PointerUp(TimingFixture.TimerPanel.Buttons.First(b => b.ButtonAction == ButtonAction.Pause).Owner);
        Shot(t.Host, $"timer-paused-{width}x{height}.png");
        t.Press();
        foreach (var split in new[] { 330.0, 390.0, 470.0, 520.0, 600.0 })
        {
            t.RunUntil(split);
            t.Press(0.05);
        }
        Shot(t.Host, $"timer-complete-pb-{width}x{height}.png");
    }

    /// <summary>A marathon at hundredths, 10:23:45.67 in with a 1:02:03.45 segment, in the two windows and the compact one.</summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    [InlineData(360, 560)]
    public void Timer_in_a_long_run(int width, int height)
    {
        (double, double, double)[] marathon = [(33600, 33600, 33012.5), (3650.2, 37250.2, 3598.75), (29500.9, 66751.1, 28800)];
        using var t = new TimingFixture(marathon, runCount: 12, width: width, height: height, more: data => data.timerPrecision = 2);
        t.Press();
        // The run has to read 37425.67 s, which is 10:23:45.67, made of 33702.22 s and a segment
        // of 3723.45 s. The 50 ms taken off each part leave room for the time that passes in the
        // presses and the step.
        t.Host.Clock.NowNanoseconds += 33702_220_000_000L - 50_000_000L;
        t.Press();
        t.Host.Clock.NowNanoseconds += 3723_450_000_000L - 50_000_000L;
        t.Host.Step();
        Assert.Equal("10:23:45.67", TimingFixture.TimerPanel.RunTimeText.Value);
        Assert.Equal("1:02:03.45", TimingFixture.TimerPanel.SegTimeText.Value);
        Shot(t.Host, $"timer-long-run-{width}x{height}.png");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Segment_editor(int width, int height)
    {
        using var t = new TimingFixture(Records, width: width, height: height);
        // The name is changed before Edit is tapped, so the editor already opens with it.
        Cat.segments[2].name = "";
        t.Host.Tap(Manager.SegsPanel.EditButton);
        Shot(t.Host, $"segments-editing-{width}x{height}.png");
    }

    private static UserDataCategory Cat => TimingFixture.Cat;
}
