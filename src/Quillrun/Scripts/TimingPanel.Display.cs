using Quillrun.Engine;

namespace Quillrun;

/// <summary>What the timer shows: the running times coloured against the records, the current segment, the sum and the result.</summary>
public sealed partial class TimingPanel
{
    public void Show() => Owner.SetActive(true);

    public void Hide() => Owner.SetActive(false);

    public float GetHeight() => RectTransform.Rect.Height;

    private RunRecords Records => Run.Records;

    public void UpdateSegment()
    {
        var i = Run.SegmentIndex;
        var seg = Run.Category.segments[i];
        ListTexts.ShowName(SegNameText, seg.name, "PLACEHOLDER_SEG_NAME", i);
        PBTimeText.Value = Time(Records.Comparison.SegmentTime(Run.Category, i), false, false);
        NameComparison();
        BestTimeText.Value = Time(seg.goldSegTime, false, false);
        SetIcon(seg.icon);
        FitNameBesideRecords();
    }

    /// <summary>The comparison figure's caption: "PB" for the personal best, else the comparison's name.</summary>
    private void NameComparison()
    {
        var caption = PBTimeText.Owner.Parent!.FindChild("Caption")!.GetComponent<LocalisedText>()!;
        var kind = Manager.Comparison;
        var tag = kind == ComparisonKind.PersonalBest ? "TIMER_LABEL_PB" : ComparisonTimes.NameKey(kind);
        if (caption.TextTag == tag) return;
        caption.TextTag = tag;
        caption.InitString();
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
        RunTimeText.Color = ColourOf(Records.RunTimeColour(runTime));
        SegTimeText.Color = ColourOf(Records.SegmentTimeColour(curSegTime));
    }

    private Color ColourOf(LiveColour colour) => colour switch
    {
        LiveColour.Gold => Manager.GoldSplitColor,
        LiveColour.Fast => Manager.FastSplitColor,
        LiveColour.Slow => Manager.SlowSplitColor,
        _ => Color.White,
    };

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
        var pb = Records.PersonalBest;
        if (Records.IsNewPersonalBest)
        {
            CongratsText.Value = Texts.GetString("TIMER_CONGRATS_PB");
            PBDeltaTimeText.Value = pb == 0 ? "" : Time(Run.RunTimeNow - pb, true, false);
            PBDeltaTimeText.Color = Manager.FastSplitColor;
            return;
        }
        PBDeltaTimeText.Value = Time(Run.RunTimeNow - pb, true, false);
        PBDeltaTimeText.Color = Manager.SlowSplitColor;
        var golds = _segPanelController.GetGoldSegCount();
        var runs = Run.Category.runCount;
        CongratsText.Value = golds switch
        {
            1 => Texts.GetString("TIMER_CONGRATS_BEST_SEGS"),
            > 1 => this.Services().Texts.WithValue("TIMER_CONGRATS_BEST_SEGS_PLURAL", golds),
            _ when runs == 0 => Texts.GetString("TIMER_CONGRATS_RUNS"),
            _ => this.Services().Texts.WithValue("TIMER_CONGRATS_RUNS_PLURAL", runs + 1),
        };
    }

    private string Time(double seconds, bool isDelta, bool canBeZero) => Manager.TimeToString(seconds, isDelta, canBeZero, -1, -1);
}
