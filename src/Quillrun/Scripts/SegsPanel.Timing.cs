using Quillrun.Engine;

namespace Quillrun;

/// <summary>The segments screen while a run is timed: one timer row per segment, and the records the run makes.</summary>
public sealed partial class SegsPanel
{
    public Template<SegTimerListItem> TimerListItemTemplate = null!;
    public TimingPanel TimingPanel = null!;

    /// <summary>The timer rows made, in the order of the segments they show; empty outside a run.</summary>
    public IReadOnlyList<SegTimerListItem> TimerListItems =>
        _curScrollViewState == ScrollViewState.Timing ? [.. Rows.Rows.Select(r => r.GetComponent<SegTimerListItem>()!)] : [];

    /// <summary>
    /// Only the rows in view (and a few beyond) exist, so starting a run costs the same for 10 or
    /// 10,000 segments: the rows show the run core's state, bound again as it changes.
    /// </summary>
    public void OnStartTimer()
    {
        EditButton.SetActive(false);
        BackButton.SetActive(false);
        EmptyScrollView();
        ScrollToTop();
        _scrollTo = null;
        _rowsToBind.Clear();
        _curScrollViewState = ScrollViewState.Timing;
        FillScrollViewWithTimerItems();
    }

    /// <summary>The timer rows of a run brought back: every finished segment's times, the one under way marked.</summary>
    public void OnRunRestored()
    {
        OnStartTimer();
        if (!Run.IsComplete && !Windowed) Rows.ScrollToShow(Run.SegmentIndex);
    }

    /// <summary>The rows and the timer follow a new comparison.</summary>
    public void OnComparisonChanged()
    {
        if (_curScrollViewState == ScrollViewState.Timing) Rows.Rebind();
        TimingPanel.OnComparisonChanged();
    }

    public void FillScrollViewWithTimerItems()
    {
        Rows.RowHeight = SegsScreenLayout.TimerRowHeight;
        _setup = Manager.RunListSetup;
        Rows.Show(_setup.RowCount(Segs.Count), parent => TimerListItemTemplate.Instantiate(parent).Owner, BindTimerRow);
    }

    /// <summary>The run list's setup as the run began: a change in the settings shows from the next run.</summary>
    private RunListSetup _setup = RunListSetup.Default;

    /// <summary>A window of rows that follows the current segment, rather than every segment.</summary>
    private bool Windowed => _setup.RowCount(Segs.Count) < Segs.Count;

    /// <summary>The segment each row shows, in order; every segment unless the setup shows a window of them.</summary>
    public IReadOnlyList<int> TimerRowSegments =>
        [.. Enumerable.Range(0, Rows.Count).Select(r => RunListSetup.SegmentOf(r, _setup.Rows, Segs.Count, Run.SegmentIndex))];

    /// <summary>Row <paramref name="r"/> as the run stands: the personal best until the segment is finished, then this run's times.</summary>
    private void BindTimerRow(SceneObject obj, int r)
    {
        var row = obj.GetComponent<SegTimerListItem>()!;
        var i = RunListSetup.SegmentOf(r, _setup.Rows, Segs.Count, Run.SegmentIndex);
        var comparison = Run.Records.Comparison;
        row.Init(Segs[i], i, _setup, comparison.SplitTime(Run.Category, i), comparison.SegmentTime(Run.Category, i));
        if (i < Run.SegmentTimes.Count) row.SetSegmentTime(Run.SegmentTimes[i], Run.SplitTimes[i], GetSplitDelta(i - 1));
        row.SetAsCurrentSegment(!Run.IsComplete && i == Run.SegmentIndex, false);
    }

    public void OnFinishSegment(int curSegmentIndex, double curSegTime, double runTime)
    {
        var i = curSegmentIndex;
        // One row of what is to come stays in sight below the current one.
        AfterShown([i, i + 1], i + 2 < Segs.Count ? i + 2 : i + 1);
    }

    private readonly List<int> _rowsToBind = new();
    private int? _scrollTo;

    /// <summary>
    /// The rows of a split and the scroll that keeps the next one in view follow in the frame after
    /// the press's, which comes as soon as the press's is shown: the timer's own figures reach the
    /// screen first, the list (a row's time, the current row, every row in view when it scrolls) a
    /// moment later. In a window of rows every row is bound again, as the window may have moved.
    /// </summary>
    private void AfterShown(ReadOnlySpan<int> rows, int scrollTo)
    {
        Manager.Player.FollowUp(ShowRows);
        foreach (var row in rows) _rowsToBind.Add(row);
        _scrollTo = scrollTo;
    }

    private void ShowRows()
    {
        var scrollTo = _scrollTo;
        _scrollTo = null;
        if (_curScrollViewState != ScrollViewState.Timing || !Rows.IsShowing)
        {
            _rowsToBind.Clear();
            return;
        }
        if (Windowed) Rows.Rebind();
        else
        {
            foreach (var row in _rowsToBind) Rows.Rebind(row);
            if (scrollTo is { } index) Rows.ScrollToShow(index);
        }
        _rowsToBind.Clear();
    }

    public void OnFinishRun(int curSegmentIndex, double curSegTime, double runTime) => RebindSegment(curSegmentIndex);

    /// <summary>The row of one segment bound again; in a window every row, as the window may have moved.</summary>
    private void RebindSegment(int i)
    {
        if (Windowed) Rows.Rebind();
        else Rows.Rebind(i);
    }

    public void OnUnsplitSegment(int curSegmentIndex)
    {
        var i = curSegmentIndex;
        AfterShown([i, i - 1], i - 1);
    }

    public void OnUnsplitCompleteRun(int curSegmentIndex) => RebindSegment(curSegmentIndex);

    /// <summary>The run and its records; the rows only show them.</summary>
    private RunCore Run => Manager.Run;

    public double GetSplitDelta(int segIndex) => Run.Records.SplitDelta(segIndex);

    /// <summary>Each segment's best, or this run's time where it beat it; 0 while a segment has neither.</summary>
    public double GetSumOfBest() => Run.Records.SumOfBest();

    /// <summary>This run's finished segments with their times, every other segment with its best; 0 while one has no best.</summary>
    public double GetBestPossibleTime() => Run.Records.BestPossible();

    public double GetCurrentPB() => Run.Records.PersonalBest;

    public bool GetIsRunComplete() => Run.IsComplete;

    /// <summary>Strictly faster than the personal best: a tie is none.</summary>
    public bool GetIsNewPB() => Run.Records.IsNewPersonalBest;

    /// <summary>Every new best segment of the run, those after a skipped segment too.</summary>
    public int GetGoldSegCount() => Run.Records.GoldCount();

    /// <summary>
    /// Writes the run into the records and saves them. When the file cannot be written the records
    /// stay in memory, the store tells the user, and the next save takes them.
    /// </summary>
    public void SaveAnyRecords()
    {
        Run.Records.Apply();
        Store.Save();
    }

    public void ResetTimer()
    {
        EditButton.SetActive(true);
        BackButton.SetActive(true);
        EmptyScrollView();
        ScrollToTop();
        FillScrollViewWithViewableItems();
        _curScrollViewState = ScrollViewState.Viewing;
    }

    /// <summary>
    /// Resets at once when nothing would be lost; otherwise asks whether to save, discard or go on, or
    /// (by the desktop's setting) saves or discards without asking.
    /// </summary>
    public void OnClickResetButton()
    {
        if (!GetIsNewPB() && GetGoldSegCount() <= 0)
        {
            DiscardRun();
            return;
        }
        switch (Manager.KeyBindings?.ResetWithBests ?? ResetWithBests.Ask)
        {
            case ResetWithBests.AlwaysSave:
                OnSaveRun();
                break;
            case ResetWithBests.NeverSave:
                DiscardRun();
                break;
            default:
                AskToSaveRun(ResetAlertHandler);
                break;
        }
    }

    /// <summary>The reset question (save, discard, cancel) when the run holds records not yet saved; null when nothing would be lost.</summary>
    public AlertDialog? AskToSaveRun(AlertDialog.Callback onAnswer)
    {
        var newPB = GetIsNewPB();
        var golds = GetGoldSegCount();
        if (golds <= 0 && !newPB) return null;
        var body = newPB ? Texts.GetString("ALERT_UNSAVED_PB")
            : golds > 1 ? this.Services().Texts.WithValue("ALERT_UNSAVED_BESTS_PLURAL", golds)
            : Texts.GetString("ALERT_UNSAVED_BESTS");
        string[] buttons = [Texts.GetString("TIMER_BUTTON_SAVE"), Texts.GetString("TIMER_BUTTON_DISCARD"), Texts.GetString("BUTTON_CANCEL")];
        var alert = Manager.ShowAlert(Texts.GetString("ALERT_WARNING"), body, buttons, onAnswer);
        // The question a reset asked is answered by the timer's keys too: the touch area saves, the reset key again discards.
        alert.BoundKeyAnswer = action => action switch
        {
            KeyAction.TouchArea => 0,
            KeyAction.Reset => 1,
            _ => null,
        };
        return alert;
    }

    public void ResetAlertHandler(int buttonIndex)
    {
        switch (buttonIndex)
        {
            case 0:
                OnSaveRun();
                break;
            case 1:
                DiscardRun();
                break;
        }
    }

    /// <summary>Throws the run away, kept for a while so that a reset pressed by mistake can be undone.</summary>
    public void DiscardRun()
    {
        Run.KeepForUndo(Manager.Player.Clock.NowNanoseconds);
        ResetTimer();
    }

    public void OnSaveRun()
    {
        Run.Save();
        Store.Save();
        ResetTimer();
    }
}
