using Quillrun.Engine;

namespace Quillrun;

/// <summary>The segments screen while a run is timed: one timer row per segment, and the records the run makes.</summary>
public sealed partial class SegsPanel
{
    public Template<SegTimerListItem> TimerListItemTemplate = null!;
    public TimingPanel TimingPanel = null!;

    private readonly List<SegTimerListItem> _timerListItems = new();

    public IReadOnlyList<SegTimerListItem> TimerListItems => _timerListItems;

    public void OnStartTimer()
    {
        EditButton.SetActive(false);
        BackButton.SetActive(false);
        EmptyScrollView();
        ScrollToTop();
        FillScrollViewWithTimerItems();
        _curScrollViewState = ScrollViewState.Timing;
        _timerListItems[0].SetAsCurrentSegment(true, false);
    }

    public void FillScrollViewWithTimerItems()
    {
        _timerListItems.Clear();
        for (var i = 0; i < Segs.Count; i++)
        {
            var row = TimerListItemTemplate.Instantiate(ContentPanel);
            _timerListItems.Add(row);
            row.Init(Segs[i], i);
        }
    }

    public void OnFinishSegment(int curSegmentIndex, double curSegTime, double runTime)
    {
        var i = curSegmentIndex;
        _timerListItems[i].SetSegmentTime(curSegTime, runTime, GetSplitDelta(i - 1));
        _timerListItems[i].SetAsCurrentSegment(false, false);
        _timerListItems[i + 1].SetAsCurrentSegment(true, false);
        // One row of what is to come stays in sight below the current one.
        ScrollToShow(_timerListItems[i + 2 < _timerListItems.Count ? i + 2 : i + 1]);
    }

    public void OnFinishRun(int curSegmentIndex, double curSegTime, double runTime)
    {
        var i = curSegmentIndex;
        _timerListItems[i].SetSegmentTime(curSegTime, runTime, GetSplitDelta(i - 1));
        _timerListItems[i].SetAsCurrentSegment(false, false);
    }

    public void OnUnsplitSegment(int curSegmentIndex)
    {
        var i = curSegmentIndex;
        _timerListItems[i].SetAsCurrentSegment(false, true);
        _timerListItems[i - 1].SetAsCurrentSegment(true, true);
        _timerListItems[i - 1].Unsplit();
        ScrollToShow(_timerListItems[i - 1]);
    }

    public void OnUnsplitCompleteRun(int curSegmentIndex)
    {
        _timerListItems[curSegmentIndex].SetAsCurrentSegment(true, true);
        _timerListItems[curSegmentIndex].Unsplit();
    }

    private void ScrollToShow(SegTimerListItem row)
    {
        // The rows were just made or changed: their places must be current before they are measured.
        Manager.Player.LayoutNow();
        ScrollToShowAtBottom(row.Owner);
    }

    public double GetSplitDelta(int segIndex)
    {
        if (segIndex < 0 || segIndex >= _timerListItems.Count) return 0;
        var row = _timerListItems[segIndex];
        var pb = Segs[segIndex].pbSplitTime;
        return pb != 0 ? row.ThisSplitTime - pb : 0;
    }

    /// <summary>Each segment's best, or this run's time where it beat it; 0 while a segment has neither.</summary>
    public double GetSumOfBest()
    {
        var sum = 0.0;
        for (var i = 0; i < Segs.Count; i++)
        {
            var g = Segs[i].goldSegTime;
            var t = RunSegTime(i);
            if (g != 0) sum += t != 0 && t < g ? t : g;
            else if (t == 0) return 0;
            else sum += t;
        }
        return sum;
    }

    /// <summary>This run's finished segments with their times, every other segment with its best; 0 while one has no best.</summary>
    public double GetBestPossibleTime()
    {
        var sum = 0.0;
        for (var i = 0; i < Segs.Count; i++)
        {
            var t = RunSegTime(i);
            if (t > 0) sum += t;
            else if (Segs[i].goldSegTime == 0) return 0;
            else sum += Segs[i].goldSegTime;
        }
        return sum;
    }

    /// <summary>This run's time of segment <paramref name="i"/>; 0 outside a run, before it is finished and when it was skipped.</summary>
    private double RunSegTime(int i) => _timerListItems.Count > 0 ? _timerListItems[i].ThisSegTime : 0;

    public double GetCurrentPB() => Segs.Count > 0 ? Segs[^1].pbSplitTime : 0;

    public bool GetIsRunComplete() => _timerListItems.Count > 0 && _timerListItems[^1].ThisSplitTime > 0;

    /// <summary>Strictly faster than the personal best: a tie is none.</summary>
    public bool GetIsNewPB()
    {
        if (!GetIsRunComplete()) return false;
        var pb = GetCurrentPB();
        return pb == 0 || _timerListItems[^1].ThisSplitTime < pb;
    }

    /// <summary>New best segments up to the first segment without a time of this run.</summary>
    public int GetGoldSegCount()
    {
        var count = 0;
        for (var i = 0; i < _timerListItems.Count; i++)
        {
            var t = _timerListItems[i].ThisSegTime;
            if (t == 0) break;
            var g = Segs[i].goldSegTime;
            if (g == 0 || g > t) count++;
        }
        return count;
    }

    /// <summary>
    /// Writes the run into the records and saves them. Best segments come from every finished
    /// segment; the personal best and the run count only from a complete run. When the file cannot
    /// be written the records stay in memory, the store tells the user, and the next save takes them.
    /// </summary>
    public void SaveAnyRecords()
    {
        var complete = GetIsRunComplete();
        var newPB = GetIsNewPB();
        if (complete) Cat.runCount++;
        for (var i = 0; i < _timerListItems.Count; i++)
        {
            var seg = Segs[i];
            var t = _timerListItems[i].ThisSegTime;
            if (newPB)
            {
                seg.pbSplitTime = _timerListItems[i].ThisSplitTime;
                seg.pbSegTime = t;
            }
            if (t > 0 && (seg.goldSegTime == 0 || t < seg.goldSegTime)) seg.goldSegTime = t;
        }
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

    /// <summary>Resets at once when nothing would be lost; otherwise asks whether to save, discard or go on.</summary>
    public void OnClickResetButton()
    {
        if (AskToSaveRun(ResetAlertHandler) is null) ResetTimer();
    }

    /// <summary>The reset question (save, discard, cancel) when the run holds records not yet saved; null when nothing would be lost.</summary>
    public AlertDialog? AskToSaveRun(AlertDialog.Callback onAnswer)
    {
        var newPB = GetIsNewPB();
        var golds = GetGoldSegCount();
        if (golds <= 0 && !newPB) return null;
        var body = newPB ? Texts.GetString("ALERT_UNSAVED_PB")
            : golds > 1 ? ListTexts.WithValue("ALERT_UNSAVED_BESTS_PLURAL", golds)
            : Texts.GetString("ALERT_UNSAVED_BESTS");
        string[] buttons = [Texts.GetString("TIMER_BUTTON_SAVE"), Texts.GetString("TIMER_BUTTON_DISCARD"), Texts.GetString("BUTTON_CANCEL")];
        return Manager.ShowAlert(Texts.GetString("ALERT_WARNING"), body, buttons, onAnswer);
    }

    public void ResetAlertHandler(int buttonIndex)
    {
        switch (buttonIndex)
        {
            case 0:
                OnSaveRun();
                break;
            case 1:
                ResetTimer();
                break;
        }
    }

    public void OnSaveRun()
    {
        SaveAnyRecords();
        ResetTimer();
    }
}
