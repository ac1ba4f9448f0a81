/*
 * Takes screenshots of a run in progress at several window and text sizes. Both tests go through
 * RunUnderWay, which seeds one long category, starts the app on it, presses the timer through four
 * splits and hands the result to Shot. Time moves by host.Advance, so the figures in a picture do
 * not depend on how fast the test runs. The class belongs to the xunit collection "App", whose
 * tests do not run in parallel with one another.
 */
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

/// <summary>
/// The timer as the desktop sizes it: rows and text at the default window's size (or the chosen
/// text size) whatever the window, so a larger window shows more of the run.
/// </summary>
[Collection("App")]
public sealed class DesktopLayoutScreenshotTests : ScreenshotTestBase
{
    /// <summary>
    /// Names of very different lengths, some with dashes, commas or brackets, to show how a row
    /// copes with text wider than its room.
    /// </summary>
    private static readonly string[] LongNames =
    [
        "Forsaken City", "Old Site — Mirror Temple approach", "Celestial Resort Hotel, the elevator shaft", "Golden Ridge",
        "Mirror Temple (inside the reflection)", "Reflection", "The Summit, checkpoint 2500 M", "Core",
        "Farewell: Singular", "Farewell: Power Source", "Farewell: Remembered",
    ];

    /// <summary>
    /// Four windows, two segment counts and two text sizes give 16 cases, from a small narrow
    /// window to a wide one.
    /// </summary>
    public static TheoryData<int, int, int, int> Windows()
    {
        var data = new TheoryData<int, int, int, int>();
        foreach (var (w, h) in new[] { (540, 960), (1280, 720), (1920, 1080), (360, 560) })
            foreach (var count in new[] { 10, 40 })
                foreach (var size in new[] { 100, 150 })
                    data.Add(w, h, count, size);
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_run_under_way_with_long_names(int width, int height, int count, int textSize)
    {
        // The file name carries the parameters, so no case overwrites another's picture.
        RunUnderWay(width, height, count, new FakeDesktopOptions { TextSize = textSize }, $"desktop-run-{count}-{width}x{height}-{textSize}.png");
    }

    /// <summary>A window of five rows, the segment time and the possible time save beside the split, every figure under the timer.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_run_with_the_run_list_set_up(int width, int height)
    {
        var setup = new RunListSetup(5, RunColumns.Split | RunColumns.Segment | RunColumns.TimeSave | RunColumns.Delta,
            RunPanels.PreviousSegment | RunPanels.SumOfBest | RunPanels.BestPossible | RunPanels.Attempts);
        // Ten segments are more than the five rows of the setup, so the list cannot show them all.
        RunUnderWay(width, height, 10, new FakeDesktopOptions { RunList = setup }, $"run-list-set-up-{width}x{height}.png");
    }

    private void RunUnderWay(int width, int height, int count, FakeDesktopOptions desktop, string file)
    {
        using var dir = new TempDirectory();
        Seed(dir.Path, data =>
        {
            // The last game and category point at the seeded ones, which is why the timer can be
            // used below without tapping through the lists.
            data.hasSeenScreenlockWarning = true;
            (data.lastGameIndex, data.lastCatIndex) = (0, 0);
            // Running sum for the split times. ToList makes the segments once and in order, so the
            // splits come out as 60, 131.3, 213.9 and so on; a second pass would keep adding to
            // the sum.
            var split = 0.0;
            data.games.Add(new UserDataGame
            {
                name = "Celeste",
                categories =
                [
                    new UserDataCategory
                    {
                        name = "Any% (all red berries, no moonberry)",
                        runCount = 31,
                        segments = Enumerable.Range(0, count).Select(i => new UserDataSegment
                        {
                            name = LongNames[i % LongNames.Length] + (i >= LongNames.Length ? $" ({i / LongNames.Length + 1})" : ""),
                            pbSegTime = 60 + i % 7 * 11.3, pbSplitTime = split += 60 + i % 7 * 11.3, goldSegTime = 55 + i % 7 * 10.1,
                        }).ToList(),
                    },
                ],
            });
        });
        using var host = Start(dir.Path, width: width, height: height, desktop: desktop);
        host.Player.MaxScale = 0.5f;
        // The new scale has to pass through a step before the centre of the timer is read, since
        // all presses reuse that point.
        host.Step();
        var panel = Manager.SegsPanel.TimingPanel;
        var at = host.CentreOf(panel.Owner);
        // A press of 50 ms stays well under the 300 ms hold threshold, so it acts as a short press
        // and does not open the menu.
        void Press()
        {
            host.PointerDown(at);
            host.Advance(TimeSpan.FromMilliseconds(50));
            host.PointerUp(at);
        }
        Press();
        // Ahead, behind, a best segment, behind again: every colour of a row.
        foreach (var seconds in new[] { 58.0, 75.5, 65.2, 90.0 })
        {
            // The first split comes at about 58 seconds against 60, so ahead, and the second at
            // about 133.6 against 131.3, so behind. The third segment takes about 65 seconds,
            // under its best of 75.2.
            host.Advance(TimeSpan.FromSeconds(seconds));
            Press();
        }
        // Leaves the fifth segment running for a while, so the picture shows a live time and not
        // one just reset by a split.
        host.Advance(TimeSpan.FromSeconds(12.3));
        Shot(host, file);
    }
}
