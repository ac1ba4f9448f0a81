using Quillrun.Engine;

namespace Quillrun.Desktop.Remote;

/// <summary>
/// The servers' view of the app's timer: commands go through the run's one command entry, which
/// decides whether the timer may act (nothing covers it, the menu offers the action); queries read
/// the run core and its records; the overlay reads what the timer panel and its rows show.
/// </summary>
internal sealed class AppRemoteTimer : IRemoteTimer
{
    /// <summary>The comparisons a client may name, by the names the tools use ("Personal Best", "Best Segments", ...).</summary>
    private static readonly Dictionary<string, ComparisonKind> Named = ComparisonTimes.All.ToDictionary(
        kind => System.Text.RegularExpressions.Regex.Replace(kind.ToString(), "(?<=[a-z])(?=[A-Z])", " "), StringComparer.OrdinalIgnoreCase);

    private readonly SceneObject _root;

    /// <param name="root">The root of the app's scene, which holds its services.</param>
    public AppRemoteTimer(SceneObject root) => _root = root;

    private AppServices? Services => AppServices.Find(_root);

    private ScreenManager? Manager => Services?.Screens;

    /// <summary>The run while a timer is on show, else null.</summary>
    private RunCore? Run => Manager is { Commands.Timer: not null } manager ? manager.Run : null;

    public void Perform(ControlRequest request, long stampNs)
    {
        if (Manager is not { } manager) return;
        if (request.Command == ControlCommand.SetComparison)
        {
            if (Named.TryGetValue(request.Argument, out var kind) && Run is { Category: { } category } run)
                run.Records.Comparison = Comparison(kind, category);
            return;
        }
        var commands = manager.Commands;
        _ = request.Command switch
        {
            ControlCommand.StartTimer => commands.Perform(TimerCommand.Start, stampNs),
            // Start when ready, else split: never the touch area's other base actions (resume, save).
            ControlCommand.StartOrSplit => commands.Perform(TimerCommand.Start, stampNs) || commands.Perform(TimerCommand.Split, stampNs),
            ControlCommand.Split => commands.Perform(TimerCommand.Split, stampNs),
            ControlCommand.Unsplit => commands.Perform(TimerCommand.Unsplit, stampNs),
            ControlCommand.SkipSplit => commands.Perform(TimerCommand.Skip, stampNs),
            ControlCommand.Pause => commands.Perform(TimerCommand.Pause, stampNs),
            ControlCommand.Resume => commands.Perform(TimerCommand.Resume, stampNs),
            ControlCommand.Reset => commands.Perform(TimerCommand.Reset, stampNs),
            // The timer keeps real time only: the game-time commands are taken and change nothing.
            _ => false,
        };
    }

    public RunState Read(long atNs, string comparison)
    {
        var comparisonName = ComparisonName(Manager?.Run.Records.Comparison);
        if (Run is not { Category: { } cat } run) return RunState.None with { Comparison = comparisonName };
        // The times of the comparison in use and of the one a query names; the history's are worked out only when asked for.
        var times = new Dictionary<string, IReadOnlyList<double>>(StringComparer.Ordinal)
        {
            [comparisonName] = SplitsOf(run.Records.Comparison, cat),
        };
        if (Named.TryGetValue(comparison, out var named) && !times.ContainsKey(comparison)) times[comparison] = SplitsOf(Comparison(named, cat), cat);
        var phase = Phase(run.State);
        return new RunState(
            phase,
            run.RunTimeAt(atNs),
            phase switch { TimerPhase.NotRunning => -1, TimerPhase.Ended => cat.segments.Count, _ => run.SegmentIndex },
            cat.segments.Select((s, i) => SegmentName(s, i)).ToArray(),
            run.SplitTimes.ToArray(),
            times,
            comparisonName,
            run.Records.BestPossible());
    }

    private static string ComparisonName(IComparison? comparison)
    {
        var kind = comparison is HistoryComparison history ? history.Kind : ComparisonKind.PersonalBest;
        return Named.First(n => n.Value == kind).Key;
    }

    private IComparison Comparison(ComparisonKind kind, UserDataCategory category)
    {
        if (kind == ComparisonKind.PersonalBest || Services?.Store is not { } store) return PersonalBestComparison.Instance;
        return new HistoryComparison(ComparisonTimes.Of(kind, category, CategoryStatistics.Of(category, store.History.For(category))));
    }

    private static double[] SplitsOf(IComparison comparison, UserDataCategory category) =>
        Enumerable.Range(0, category.segments.Count).Select(i => comparison.SplitTime(category, i)).ToArray();

    public OverlayView Show()
    {
        if (Manager is not { Commands.Timer: TimingPanel timer } manager || Run is not { Category: { } cat }) return OverlayView.Empty;
        var rows = manager.SegsPanel.TimerListItems;
        var shown = rows.Count > 0
            ? rows.Select(r => new OverlayRow(r.NameText.Value, r.SplitTimeText.Value, ShownText.Of(r.DiffTimeText), r.GoldSegImage.ActiveSelf,
                r.BackImage.Color == r.SelectedColor)).ToArray()
            : cat.segments.Select((s, i) => new OverlayRow(SegmentName(s, i), manager.TimeToString(s.pbSplitTime, false, false, -1, -1),
                default, false, false)).ToArray();
        OverlayPanel[] panels =
        [
            new(Text("TIMER_LABEL_PB"), ShownText.Of(timer.PBTimeText)),
            new(Text("TIMER_LABEL_BEST"), ShownText.Of(timer.BestTimeText)),
            new(timer.SumLabelText.Value, ShownText.Of(timer.SumTimeText)),
        ];
        var ended = timer.CurMenuState == MenuState.Complete;
        return new OverlayView(
            manager.SegsPanel.SubtitleText.Value,
            manager.SegsPanel.TitleText.Value,
            Phase(timer.CurMenuState).ToString(),
            shown,
            panels,
            ended ? timer.CongratsText.Value : "",
            ended ? ShownText.Of(timer.PBDeltaTimeText) : default,
            ShownText.Of(timer.RunTimeText),
            ShownText.Of(timer.SegTimeText),
            OverlayColours.FromTheme);
    }

    private string Text(string key) => Services?.Texts.GetString(key) ?? key;

    private string SegmentName(UserDataSegment seg, int index) =>
        string.IsNullOrEmpty(seg.name) && Services?.Texts is { } texts ? texts.WithValue("PLACEHOLDER_SEG_NAME", index + 1) : seg.name;

    private static TimerPhase Phase(MenuState state) => state switch
    {
        MenuState.Running => TimerPhase.Running,
        MenuState.Paused => TimerPhase.Paused,
        MenuState.Complete => TimerPhase.Ended,
        _ => TimerPhase.NotRunning,
    };
}
