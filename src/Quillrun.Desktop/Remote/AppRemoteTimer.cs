using Quillrun.Engine;

namespace Quillrun.Desktop.Remote;

/// <summary>
/// The servers' view of the app's timer: commands become the timer's own actions where its menu
/// offers them (nothing acts while a dialog covers the timer), and the state is read from the run
/// and from what the timer panel and its rows show.
/// </summary>
internal sealed class AppRemoteTimer : IRemoteTimer
{
    private readonly IClock _clock;
    private string _comparison = RunState.PersonalBest;

    public AppRemoteTimer(IClock clock) => _clock = clock;

    private static TimingPanel? Timer => TimerKeys.Current as TimingPanel;
    private static ScreenManager? Manager => ScreenManager.Instance;

    public void Perform(ControlRequest request, long stampNs)
    {
        if (request.Command == ControlCommand.SetComparison)
        {
            if (Comparisons(Category()).Keys.FirstOrDefault(n => string.Equals(n, request.Argument, StringComparison.OrdinalIgnoreCase)) is { } name)
                _comparison = name;
            return;
        }
        if (Timer is not { } timer || Manager is not { IsListCovered: false }) return;
        var state = timer.CurMenuState;
        _ = request.Command switch
        {
            ControlCommand.StartTimer => Offer(timer, ButtonAction.Start, stampNs),
            ControlCommand.StartOrSplit => Offer(timer, ButtonAction.Start, stampNs) || Split(timer, stampNs),
            ControlCommand.Split => Split(timer, stampNs),
            ControlCommand.Unsplit => Offer(timer, ButtonAction.Unsplit, stampNs),
            ControlCommand.SkipSplit => Offer(timer, ButtonAction.Skip, stampNs),
            ControlCommand.Pause => state == MenuState.Running && Offer(timer, ButtonAction.Pause, stampNs),
            ControlCommand.Resume => Offer(timer, ButtonAction.Resume, stampNs),
            ControlCommand.Reset => Offer(timer, ButtonAction.Reset, stampNs) || Offer(timer, ButtonAction.Discard, stampNs),
            // The timer keeps real time only: the game-time commands are taken and change nothing.
            _ => false,
        };
    }

    private static bool Split(TimingPanel timer, long stampNs) =>
        Offer(timer, ButtonAction.Split, stampNs) || Offer(timer, ButtonAction.Finish, stampNs);

    private static bool Offer(TimingPanel timer, ButtonAction action, long stampNs)
    {
        if (!timer.Buttons.Any(b => b.ButtonAction == action)) return false;
        timer.OnButtonPress(action, stampNs);
        return true;
    }

    public RunState Read(long atNs)
    {
        if (Timer is not { } timer || Category() is not { } cat) return RunState.None with { Comparison = _comparison };
        var segs = Manager!.SegsPanel;
        var rows = segs.TimerListItems;
        var phase = Phase(timer.CurMenuState);
        timer.GetTime(out var runTime, out _);
        // The clock keeps running between the line's arrival and now: the reply is the time at its arrival.
        if (phase == TimerPhase.Running) runTime -= Math.Max(0, _clock.NowNanoseconds - atNs) / 1e9;
        var finished = Math.Min(timer.TimingSegs.Count, rows.Count);
        return new RunState(
            phase,
            runTime,
            phase switch { TimerPhase.NotRunning => -1, TimerPhase.Ended => cat.segments.Count, _ => timer.CurSegmentIndex },
            cat.segments.Select((s, i) => SegmentName(s, i)).ToArray(),
            rows.Take(finished).Select(r => r.ThisSplitTime).ToArray(),
            Comparisons(cat),
            _comparison,
            segs.GetBestPossibleTime());
    }

    public OverlayView Show()
    {
        if (Timer is not { } timer || Category() is not { } cat || Manager is not { } manager) return OverlayView.Empty;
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

    private static string Text(string key) => TextManager.Instance?.GetString(key) ?? key;

    private static UserDataCategory? Category() =>
        Manager is { SegsPanel: { } segs } && TimerKeys.Current is not null ? segs.Category : null;

    private static IReadOnlyDictionary<string, IReadOnlyList<double>> Comparisons(UserDataCategory? cat) =>
        new Dictionary<string, IReadOnlyList<double>>(StringComparer.Ordinal)
        {
            [RunState.PersonalBest] = cat?.segments.Select(s => s.pbSplitTime).ToArray() ?? [],
        };

    private static string SegmentName(UserDataSegment seg, int index) =>
        string.IsNullOrEmpty(seg.name) ? ListTexts.WithValue("PLACEHOLDER_SEG_NAME", index + 1) : seg.name;

    private static TimerPhase Phase(MenuState state) => state switch
    {
        MenuState.Running => TimerPhase.Running,
        MenuState.Paused => TimerPhase.Paused,
        MenuState.Complete => TimerPhase.Ended,
        _ => TimerPhase.NotRunning,
    };
}
