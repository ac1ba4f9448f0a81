using Quillrun.Engine;

namespace Quillrun;

/// <summary>A segment's row while a run is timed: the personal-best split until it is finished, then this run's split, its difference and a best-segment marker.</summary>
public sealed class SegTimerListItem : Behaviour
{
    public Color SelectedColor;
    public Color DeselectedColor;
    public SceneObject GoldSegImage = null!;
    public Image IconImage = null!;
    public Text NameText = null!;
    public Text DiffTimeText = null!;
    public Text SplitTimeText = null!;

    /// <summary>The row's background, coloured by whether it is the current segment.</summary>
    public Image BackImage = null!;

    /// <summary>The usual width of the split column, so the rows line up, and how wide a long time may make the two columns.</summary>
    public float SplitWidth, MaxSplitWidth, MaxDiffWidth;

    private double _thisSegTime;
    private double _thisSplitTime;
    private double _goldSegTime;
    private double _pbSplitTime;

    public double ThisSegTime => _thisSegTime;
    public double ThisSplitTime => _thisSplitTime;

    private ScreenManager Manager => this.Services().Screens;

    /// <summary>The row of <paramref name="seg"/>, showing and measured against <paramref name="comparisonSplit"/> (the chosen comparison's split).</summary>
    public void Init(UserDataSegment seg, int segIndex, double comparisonSplit)
    {
        ListTexts.ShowName(NameText, seg.name, "PLACEHOLDER_SEG_NAME", segIndex);
        SplitTimeText.Value = Time(comparisonSplit, false);
        DiffTimeText.Value = "";
        _goldSegTime = seg.goldSegTime;
        _pbSplitTime = comparisonSplit;
        SetIcon(seg.icon);
        _thisSegTime = _thisSplitTime = 0;
        GoldSegImage.SetActive(false);
        SetAsCurrentSegment(false, false);
        FitColumns();
    }

    /// <summary>
    /// The split keeps its column's width so that the differences line up at its left; the difference
    /// takes the width its text needs, the marker sits left of it and the name takes the rest. A row
    /// without a difference or marker (one to come) gives the name their room. Measured only when the
    /// row's times change.
    /// </summary>
    private void FitColumns()
    {
        var split = Math.Clamp(TextLayout.GetPreferredWidth(SplitTimeText), SplitWidth, MaxSplitWidth);
        var diff = Math.Min(TextLayout.GetPreferredWidth(DiffTimeText), MaxDiffWidth);
        var diffRight = 2 * Theme.Margin + split;
        var goldRight = diffRight + diff + GoldGap + (diff > 0 ? Theme.Margin / 2 : 0);
        var gold = GoldSegImage.Transform;
        var goldWidth = gold.OffsetMax.X - gold.OffsetMin.X;
        Place(SplitTimeText.RectTransform, Theme.Margin, split);
        Place(DiffTimeText.RectTransform, diffRight, diff);
        Place(gold, goldRight, goldWidth);
        var right = DiffTimeText.Value.Length > 0 || GoldSegImage.ActiveSelf ? goldRight + goldWidth + Theme.Margin : split + 2 * Theme.Margin;
        var name = NameText.RectTransform;
        name.OffsetMax = new(-right, name.OffsetMax.Y);
    }

    private const float GoldGap = 8;

    /// <summary>Places a right-anchored column <paramref name="right"/> units from the row's right edge.</summary>
    private static void Place(RectTransform column, float right, float width)
    {
        column.OffsetMin = new(-right - width, column.OffsetMin.Y);
        column.OffsetMax = new(-right, column.OffsetMax.Y);
    }

    public void SetAsCurrentSegment(bool isCurSeg, bool resetTime)
    {
        BackImage.Color = isCurSeg ? SelectedColor : DeselectedColor;
        if (resetTime) _thisSegTime = _thisSplitTime = 0;
    }

    public void SetSegmentTime(double segTime, double splitTime, double prevSplitDelta)
    {
        _thisSegTime = segTime;
        _thisSplitTime = splitTime;
        // A skipped segment shows a dash in place of its split.
        SplitTimeText.Value = segTime == 0 ? "-" : Time(splitTime, false);
        if (segTime != 0 && _pbSplitTime != 0) ShowDifference(prevSplitDelta);
        FitColumns();
    }

    private void ShowDifference(double prevSplitDelta)
    {
        var delta = _thisSplitTime - _pbSplitTime;
        DiffTimeText.Value = Time(delta, true);
        // A segment that only ties its best is no new best.
        if (RunRecords.IsNewBest(_thisSegTime, _goldSegTime)) GoldSegImage.SetActive(true);
        DiffTimeText.Color = RunRecords.ColourOf(delta, prevSplitDelta) switch
        {
            DeltaColour.AheadGained => Manager.AheadGainedColor,
            DeltaColour.AheadLost => Manager.AheadLostColor,
            DeltaColour.BehindGained => Manager.BehindGainedColor,
            _ => Manager.BehindLostColor,
        };
    }

    public void Unsplit()
    {
        DiffTimeText.Value = "";
        GoldSegImage.SetActive(false);
        SplitTimeText.Value = Time(_pbSplitTime, false);
        FitColumns();
    }

    public void SetIcon(string iconName) => RecordIcons.Show(IconImage, iconName);

    private string Time(double seconds, bool isDelta) => Manager.TimeToString(seconds, isDelta, false, -1, -1);
}
