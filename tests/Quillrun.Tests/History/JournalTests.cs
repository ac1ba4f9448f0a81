/*
 * Drives the running app with key presses, taps and simulated waits, then reads the attempts it
 * recorded from the store's history. TimingFixture starts the app on a category; some tests import
 * finished attempts made by Finished, so that comparisons and statistics have known numbers to
 * work from. Where persistence matters, the host is disposed first and a second app is started on
 * the same data directory. App state is reached through static members, so a step acts on
 * whichever app is current.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using Quillrun.Tests.Timing;
using static Quillrun.Tests.Timing.TimingFixture;

namespace Quillrun.Tests.History;

/// <summary>The history a run leaves as the app times it, and the comparisons and statistics it feeds.</summary>
[Collection("App")]
public sealed class JournalTests
{
    /// <summary>
    /// Looked up through the current store at each access, so no reference to an earlier app's
    /// history is held here.
    /// </summary>
    private static HistoryStore History => AppFixture.Store.History;
    private static List<Attempt> Attempts => History.For(Cat).Attempts;

    /// <summary>
    /// Rounds to six decimals, so that floating-point noise from adding up frame times does not
    /// break the comparison with literals such as 10.05.
    /// </summary>
    private static double[] Times(Attempt a) => a.SegmentTimes.Select(t => Math.Round(t, 6)).ToArray();

    [Fact]
    public void Splits_skips_unsplits_pauses_resets_discards_and_saves_each_leave_their_attempt()
    {
        using var t = new TimingFixture(Blank(3));
        t.Press();                                  // start at 0
        t.Wait(10); t.Press();                      // split at 10
        t.Host.PressKey(Key.S);                     // skip segment 2
        t.Host.PressKey(Key.Backspace);             // take the skip back
        t.Host.PressKey(Key.P); t.Wait(5); t.Host.PressKey(Key.P);
        t.Wait(4); t.Press();                       // segment 2: 4 s more, the pause not counted
        // Each press counts from its moment down, and the start press was held 0.05 s.
        Assert.Equal(AttemptEnd.InProgress, Attempts[0].End);
        Assert.Equal([10.05, 4.05], Times(Attempts[0]));
        // The pause must be closed as well as counted: while PausedUtc is still set the expression
        // gives -1, which cannot match the expected 5.
        Assert.Equal(5, Attempts[0].PausedUtc is null ? Attempts[0].PauseSeconds : -1, 3);
        t.Wait(3); t.Press();                       // finished
        t.Host.PressKey(Key.R);                     // discarded (the first run's records are all new: asked, then discarded)
        t.Host.PressKey(Key.Right); t.Host.PressKey(Key.Enter);
        t.Press(); t.Wait(2); t.Host.PressKey(Key.R); // reset in segment 1, nothing to lose
        t.Host.DismissAlerts();
        // Five presses: the first starts, three split at one-second waits, and the last saves the
        // finished run.
        t.Press(); t.Wait(1); t.Press(); t.Wait(1); t.Press(); t.Wait(1); t.Press(); t.Press(); // finished and saved

        Assert.Equal([AttemptEnd.Discarded, AttemptEnd.Reset, AttemptEnd.Finished], Attempts.Select(a => a.End));
        // The segment index counts from zero, so a reset before the first split gives 0.
        Assert.Equal(0, Attempts[1].ResetSegment);
        Assert.Equal(3, Attempts[2].SegmentTimes.Count);
        History.Flush();
    }

    [Fact]
    public void The_comparison_key_moves_the_rows_to_the_next_comparison_and_the_choice_outlives_a_restart()
    {
        // The second number is the split time and the third the best segment: the personal best
        // shows 10 and 20, with best segments of 9 and 9.
        using var t = new TimingFixture([(10, 10, 9), (10, 20, 9)]);
        // Both bests change hands or hold here: the first segment drops from 9 to 8, the second
        // stays 9 against 12 and 13, hence splits of 8 and 17. The averages are (12 + 8) / 2 = 10
        // and (12 + 13) / 2 = 12.5, hence 22.5.
        History.Import(Cat, [Finished(12, 12), Finished(8, 13)]);
        t.Press();
        Assert.Equal(["10.0", "20.0"], TimerRows.Select(r => r.SplitTimeText.Value));

        t.Host.PressKey(Key.C); // best segments: 8 and 9
        Assert.Equal(ComparisonKind.BestSegments, AppFixture.Manager.Comparison);
        Assert.Equal(["8.0", "17.0"], TimerRows.Select(r => r.SplitTimeText.Value));
        t.Host.PressKey(Key.C); // average segments: 10 and 12.5
        Assert.Equal(["10.0", "22.5"], TimerRows.Select(r => r.SplitTimeText.Value));
        // The first app has to be shut down before another one opens the same data directory.
        t.Host.Dispose();

        using var again = AppFixture.Start(t.DataDirectory);
        Assert.Equal(ComparisonKind.AverageSegments, AppFixture.Manager.Comparison);
    }

    [Fact]
    public void The_hold_menus_next_comparison_steps_like_the_key_and_leaves_the_run_as_it_is()
    {
        using var t = new TimingFixture([(10, 10, 9), (10, 20, 9)]);
        History.Import(Cat, [Finished(12, 12), Finished(8, 13)]);
        var caption = TimerPanel.PBTimeText.Owner.Parent!.FindChild("Caption")!.GetComponent<Text>()!;
        (MenuState, int, string, string) Run()
        {
            // Packs menu state, segment, run time and attempts into one tuple, so that a single
            // equality check shows whether a comparison step disturbed the run.
            TimerPanel.GetTime(out var run, out _);
            return (TimerPanel.CurMenuState, TimerPanel.CurSegmentIndex, run.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture),
                string.Join("; ", Attempts.Select(a => $"{a.End} {string.Join(' ', Times(a))}")));
        }

        Assert.Equal(ButtonAction.NextComparison, Menu[^1]);
        t.Choose(ButtonAction.NextComparison);      // ready: best segments
        Assert.Equal((ComparisonKind.BestSegments, "Best segments"), (AppFixture.Manager.Comparison, caption.Value));
        // The two attempts are the imported ones: changing the comparison in the ready state
        // starts no run.
        Assert.Equal((MenuState.Ready, 2), (TimerPanel.CurMenuState, Attempts.Count));

        t.Press(); t.Wait(3); t.Press(); t.Wait(2); // running in segment 2
        t.Host.PressKey(Key.P);
        // Taken while paused, because the run time stands still then and later snapshots can be
        // compared exactly.
        var paused = Run();
        t.Choose(ButtonAction.NextComparison);      // paused: average segments: 10 and 12.5
        Assert.Equal((ComparisonKind.AverageSegments, "Average segments"), (AppFixture.Manager.Comparison, caption.Value));
        Assert.Equal("22.5", TimerRows[1].SplitTimeText.Value);
        Assert.Equal(paused, Run());

        t.Choose(ButtonAction.NextComparison);      // median segments
        t.Host.PressKey(Key.C);                     // the key takes the next step: latest run
        t.Choose(ButtonAction.NextComparison);      // best split times
        t.Choose(ButtonAction.NextComparison);      // and round to the personal best
        Assert.Equal((ComparisonKind.PersonalBest, "PB"), (AppFixture.Manager.Comparison, caption.Value));
        Assert.Equal(paused, Run());
        t.Host.PressKey(Key.P);
        Assert.DoesNotContain(ButtonAction.NextComparison, Menu); // the running column is full
        // The first two logged steps, best and average segments, were checked above and are
        // skipped. The remaining four show that key and menu advance the same cycle.
        Assert.Equal(["comparison: MedianSegments", "comparison: LatestRun", "comparison: BestSplitTimes", "comparison: PersonalBest"],
            t.Host.LogLines.Where(l => l.StartsWith("comparison: ", StringComparison.Ordinal)).Skip(2));
        t.Host.Dispose();

        using var again = AppFixture.Start(t.DataDirectory);
        Assert.Equal(ComparisonKind.PersonalBest, AppFixture.Manager.Comparison);
    }

    [Fact]
    public void The_statistics_open_by_key_and_from_the_category_row_and_close_with_the_back_key()
    {
        using var t = new TimingFixture(Blank(2));
        History.Import(Cat, [Finished(12, 12), Finished(8, 13)]);
        t.Host.PressKey(Key.I);
        var stats = Assert.IsType<StatisticsDialog>(AppFixture.Manager.Dialogs[^1]);
        Assert.Equal((2, 2), (stats.Statistics.Started, stats.Statistics.Finished));
        // A frame has to pass before the chart's sprite is checked.
        t.Host.Step();
        Assert.NotNull(stats.RunsChart.Sprite);
        t.Host.PressBack();
        Assert.Empty(AppFixture.Manager.Dialogs);

        t.Host.PressBack(); // to the categories
        var row = AppFixture.Rows(AppFixture.Manager.CatsPanel)[0];
        t.Host.Tap(row.FindChild("StatisticsButton")!);
        Assert.IsType<StatisticsDialog>(AppFixture.Manager.Dialogs[^1]);
    }

    [Fact]
    public void Deleting_a_category_with_history_asks_and_the_answer_takes_effect_with_the_save()
    {
        using var t = new TimingFixture(Blank(2), more: d => d.games[0].categories.Add(new UserDataCategory { name = "100%" }));
        History.Import(Cat, [Finished(12, 12)]);
        t.Host.PressBack();
        var cats = AppFixture.Manager.CatsPanel;
        t.Host.Tap(cats.EditButton);
        t.Host.Tap(Named(AppFixture.Rows(cats)[0], "DeleteButton"));
        var alert = (AlertDialog)AppFixture.Manager.Dialogs[^1];
        t.Host.Tap(alert.Owner.FindChild("Panel/ButtonPanel/0")!); // delete the history too
        // The answer in the alert is applied with the list's save, so the history is checked after
        // this tap.
        t.Host.Tap(Named(cats.Owner, "SaveButton"));

        Assert.DoesNotContain(History.Categories, c => c.Name == "Any%");
    }

    /// <summary>
    /// Looks at active buttons alone, so a hidden button of the same name is passed over. First
    /// throws if none matches.
    /// </summary>
    private static SceneObject Named(SceneObject under, string name) =>
        under.GetComponentsInChildren<Button>().First(b => b.Owner.Name == name && b.Owner.ActiveInHierarchy).Owner;

    /// <summary>
    /// Builds a finished attempt whose split times are the running sum of its segments: 8 and 13
    /// give splits of 8 and 21. The first segment also sets the age in days, so Finished(12, 12)
    /// starts about four days before Finished(8, 13). At least one segment is required.
    /// </summary>
    private static Attempt Finished(params double[] segments)
    {
        var a = new Attempt { End = AttemptEnd.Finished, StartUtc = DateTime.UtcNow.AddDays(-segments[0]), EndUtc = DateTime.UtcNow.AddDays(-segments[0]).AddMinutes(1) };
        var sum = 0.0;
        foreach (var s in segments)
        {
            sum += s;
            a.SegmentTimes.Add(s);
            a.SplitTimes.Add(sum);
        }
        return a;
    }
}
