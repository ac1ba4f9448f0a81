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
        var room = Shape.IsLandscape ? 0
            : Math.Max(PausedImage.ActiveSelf ? PausedRoom : 0, _panelsBesideRunTime && PanelsColumn.ActiveSelf ? PanelsRoom : 0);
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
        var panels = Manager.RunListSetup.Panels;
        var usual = panels == RunListSetup.Default.Panels;
        SumLabelText.Owner.SetActive(usual);
        SumTimeText.Owner.SetActive(usual);
        PanelsColumn.SetActive(!usual);
        if (!usual)
        {
            ShowPanels(panels);
            return;
        }
        var during = _curMenuState is MenuState.Running or MenuState.Paused;
        SumLabelText.Value = Texts.GetString(during ? "TIMER_BESTPOSSIBLE" : "TIMER_SUMOFBEST");
        var value = during ? _segPanelController.GetBestPossibleTime() : _segPanelController.GetSumOfBest();
        SumTimeText.Value = Time(value, false, false);
    }

    /// <summary>The chosen figures, one line each, in a fixed order; in portrait they stand on the column's foot.</summary>
    private void ShowPanels(RunPanels panels)
    {
        var shown = PanelLines.Count(l => (panels & l.Kind) != 0);
        var top = Shape.IsLandscape ? 0 : (PanelLines.Count - shown) * TimingPanelLayout.PanelLine;
        foreach (var line in PanelLines)
        {
            var on = (panels & line.Kind) != 0;
            line.Line.SetActive(on);
            if (!on) continue;
            line.Line.Transform.Set(new(0, 1), new(1, 1), new(0, -top - TimingPanelLayout.PanelLine), new(0, -top));
            top += TimingPanelLayout.PanelLine;
            ShowPanel(line);
        }
        _panelsBesideRunTime = shown > 2;
        FitRunTimeBesidePaused();
    }

    /// <summary>A turn of the window places the figures anew: they stand on the column's foot in portrait only.</summary>
    public void ReplacePanels()
    {
        if (PanelsColumn.ActiveSelf) ShowPanels(Manager.RunListSetup.Panels);
    }

    /// <summary>More than two lines reach up beside the run time in portrait: it shrinks into the rest of the line.</summary>
    private bool _panelsBesideRunTime;

    private void ShowPanel(PanelLine line)
    {
        line.Value.Color = Color.White;
        switch (line.Kind)
        {
            case RunPanels.PreviousSegment:
                line.Caption.Value = Texts.GetString("TIMER_PREVIOUS_SEGMENT");
                var gain = PreviousSegmentGain();
                line.Value.Value = gain is { } g ? Time(g, true, true) : "-";
                if (gain is { } d) line.Value.Color = d <= 0 ? Manager.FastSplitColor : Manager.SlowSplitColor;
                break;
            case RunPanels.SumOfBest:
                line.Caption.Value = Texts.GetString("TIMER_SUMOFBEST");
                line.Value.Value = Time(_segPanelController.GetSumOfBest(), false, false);
                break;
            case RunPanels.BestPossible:
                line.Caption.Value = Texts.GetString("TIMER_BESTPOSSIBLE");
                line.Value.Value = Time(_segPanelController.GetBestPossibleTime(), false, false);
                break;
            default:
                line.Caption.Value = Texts.GetString("TIMER_ATTEMPTS");
                line.Value.Value = AttemptCount().ToString(System.Globalization.CultureInfo.InvariantCulture);
                break;
        }
    }

    /// <summary>The last finished segment against the comparison's time for it; null before one or where either has no time.</summary>
    private double? PreviousSegmentGain()
    {
        var i = Run.SegmentTimes.Count - 1;
        if (i < 0 || Run.SegmentTimes[i] == 0) return null;
        var comparison = Records.Comparison.SegmentTime(Run.Category, i);
        return comparison == 0 ? null : Run.SegmentTimes[i] - comparison;
    }

    /// <summary>The runs started, from the history; a category older than its history counts its finished runs.</summary>
    private int AttemptCount()
    {
        var cat = Run.Category;
        return Math.Max(this.Services().Store.History.For(cat).Attempts.Count, cat.runCount);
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
