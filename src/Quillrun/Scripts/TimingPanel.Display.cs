using Quillrun.Engine;

namespace Quillrun;

/// <summary>What the timer shows: the running times coloured against the records, the current segment, the sum and the result.</summary>
public sealed partial class TimingPanel
{
    public void Show() => Owner.SetActive(true);

    public void Hide() => Owner.SetActive(false);

    public float GetHeight() => RectTransform.Rect.Height;

    private UserDataSegment CurSeg => _userDataCategory.segments[_curSegmentIndex];

    public void UpdateSegment()
    {
        var seg = CurSeg;
        ListTexts.ShowName(SegNameText, seg.name, "PLACEHOLDER_SEG_NAME", _curSegmentIndex);
        PBTimeText.Value = Time(seg.pbSegTime, false, false);
        BestTimeText.Value = Time(seg.goldSegTime, false, false);
        _curSegPBSplitTime = seg.pbSplitTime;
        SetIcon(seg.icon);
        FitNameBesideRecords();
    }

    /// <summary>The width of a record's column and the room right of the records, from the layout.</summary>
    public float RecordWidth, RecordsRight;

    /// <summary>
    /// In portrait the name shares its line with the two records: it takes what their texts leave,
    /// not the columns' whole width. In landscape the records have a line of their own.
    /// </summary>
    public void FitNameBesideRecords()
    {
        if (Shape.IsLandscape) return;
        static float Needed(Text value)
        {
            var caption = value.Owner.Parent!.FindChild("Caption")!.GetComponent<Text>()!;
            return Math.Max(TextLayout.GetPreferredWidth(value), TextLayout.GetPreferredWidth(caption));
        }
        var used = Math.Max(Math.Min(Needed(BestTimeText), RecordWidth), RecordWidth + Math.Min(Needed(PBTimeText), RecordWidth));
        var name = SegNameText.RectTransform;
        name.OffsetMax = new(-(RecordsRight + used + RecordsRight), name.OffsetMax.Y);
    }

    public void SetIcon(string iconName) => RecordIcons.Show(IconImage, iconName);

    private void ShowPaused(bool paused)
    {
        PausedImage.SetActive(paused);
        FitRunTimeBesidePaused();
    }

    /// <summary>In portrait the paused marker shares the run time's line: a long frozen time shrinks into the rest of it.</summary>
    public void FitRunTimeBesidePaused()
    {
        var room = PausedImage.ActiveSelf && !Shape.IsLandscape ? PausedRoom : 0;
        var box = RunTimeText.RectTransform;
        box.OffsetMin = new(room, box.OffsetMin.Y);
    }

    public void UpdateTimeDisplay()
    {
        GetTime(out var runTime, out var curSegTime);
        RunTimeText.Value = Time(runTime, false, true);
        SegTimeText.Value = runTime >= 0 ? Time(curSegTime, false, true) : "";
        RunTimeText.Color = runTime <= 0 ? Color.White
            : _curSegPBSplitTime == 0 || runTime <= _curSegPBSplitTime ? Manager.FastSplitColor
            : Manager.SlowSplitColor;
        SegTimeText.Color = SegTimeColor(curSegTime, CurSeg);
    }

    /// <summary>Ties take the better colour: equal to the best is gold, equal to the personal best is fast.</summary>
    private static Color SegTimeColor(double curSegTime, UserDataSegment seg)
    {
        if (curSegTime == 0) return Color.White;
        if (seg.goldSegTime == 0 || curSegTime <= seg.goldSegTime) return Manager.GoldSplitColor;
        if (seg.pbSegTime == 0 || curSegTime <= seg.pbSegTime) return Manager.FastSplitColor;
        return Manager.SlowSplitColor;
    }

    public void UpdateSumOfBest()
    {
        var during = _curMenuState is MenuState.Running or MenuState.Paused;
        SumLabelText.Value = Texts.GetString(during ? "TIMER_BESTPOSSIBLE" : "TIMER_SUMOFBEST");
        var value = during ? _segPanelController.GetBestPossibleTime() : _segPanelController.GetSumOfBest();
        SumTimeText.Value = Time(value, false, false);
    }

    /// <summary>A new personal best always gets its text; best segments only without one, the run count only without either.</summary>
    public void UpdateCongratsMessage()
    {
        GetTime(out var runTime, out _);
        var pb = _curSegPBSplitTime;
        if (pb == 0)
        {
            CongratsText.Value = Texts.GetString("TIMER_CONGRATS_PB");
            PBDeltaTimeText.Value = "";
            return;
        }
        var delta = runTime - pb;
        PBDeltaTimeText.Value = Time(delta, true, false);
        if (delta < 0)
        {
            PBDeltaTimeText.Color = Manager.FastSplitColor;
            CongratsText.Value = Texts.GetString("TIMER_CONGRATS_PB");
            return;
        }
        PBDeltaTimeText.Color = Manager.SlowSplitColor;
        var golds = _segPanelController.GetGoldSegCount();
        var runs = _userDataCategory.runCount;
        CongratsText.Value = golds switch
        {
            1 => Texts.GetString("TIMER_CONGRATS_BEST_SEGS"),
            > 1 => ListTexts.WithValue("TIMER_CONGRATS_BEST_SEGS_PLURAL", golds),
            _ when runs == 0 => Texts.GetString("TIMER_CONGRATS_RUNS"),
            _ => ListTexts.WithValue("TIMER_CONGRATS_RUNS_PLURAL", runs + 1),
        };
    }

    private static string Time(double seconds, bool isDelta, bool canBeZero) => Manager.TimeToString(seconds, isDelta, canBeZero, -1, -1);
}
