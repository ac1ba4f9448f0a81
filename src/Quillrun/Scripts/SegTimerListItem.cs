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
    public Text SegTimeText = null!, CompareTimeText = null!, SaveTimeText = null!;

    /// <summary>The row's background, coloured by whether it is the current segment.</summary>
    public Image BackImage = null!;

    /// <summary>The usual width of the split column, so the rows line up, and how wide a long time may make the two columns.</summary>
    public float SplitWidth, MaxSplitWidth, MaxDiffWidth;

    /// <summary>The least width of an added time column (segment, comparison, time save).</summary>
    public float ExtraWidth = 150;

    private double _thisSegTime;
    private double _thisSplitTime;
    private double _goldSegTime;
    private double _pbSplitTime;
    private double _pbSegTime;
    private RunListSetup _setup = RunListSetup.Default;

    public double ThisSegTime => _thisSegTime;
    public double ThisSplitTime => _thisSplitTime;

    private ScreenManager Manager => this.Services().Screens;

    /// <summary>The row of <paramref name="seg"/>, showing and measured against <paramref name="comparisonSplit"/> (the chosen comparison's split).</summary>
    public void Init(UserDataSegment seg, int segIndex, double comparisonSplit) => Init(seg, segIndex, RunListSetup.Default, comparisonSplit, 0);

    /// <summary>As the other, with the columns <paramref name="setup"/> asks for and the comparison's time of the segment alone.</summary>
    public void Init(UserDataSegment seg, int segIndex, RunListSetup setup, double comparisonSplit, double comparisonSegment)
    {
        _setup = setup;
        ListTexts.ShowName(NameText, seg.name, "PLACEHOLDER_SEG_NAME", segIndex);
        SplitTimeText.Value = Time(comparisonSplit, false);
        SegTimeText.Value = Time(comparisonSegment, false);
        CompareTimeText.Value = Time(comparisonSplit, false);
        // What a run could still win here: the comparison's time of the segment over its best.
        var save = comparisonSegment > 0 && seg.goldSegTime > 0 ? comparisonSegment - seg.goldSegTime : 0;
        SaveTimeText.Value = save > 0 ? Time(save, false) : "";
        DiffTimeText.Value = "";
        _goldSegTime = seg.goldSegTime;
        _pbSplitTime = comparisonSplit;
        _pbSegTime = comparisonSegment;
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
        var right = Theme.Margin;
        var room = RoomForTimeColumns();
        foreach (var (column, text) in TimeColumns())
        {
            // The split keeps its wide column; the smaller added times take what they need, from a least width that lines them up.
            var isSplit = column == RunColumns.Split;
            var width = Math.Clamp(TextLayout.GetPreferredWidth(text), isSplit ? SplitWidth : ExtraWidth, isSplit ? MaxSplitWidth : MaxDiffWidth);
            // An added column that would leave the name less than its least width gives way, in every row alike.
            var shown = _setup.Shows(column) && (isSplit || right + width <= room);
            text.Owner.SetActive(shown);
            if (!shown) continue;
            Place(text.RectTransform, right, width);
            right += width + (isSplit ? Theme.Margin : Theme.Margin / 2);
        }
        var withDelta = _setup.Shows(RunColumns.Delta);
        DiffTimeText.Owner.SetActive(withDelta);
        var diff = withDelta ? Math.Min(TextLayout.GetPreferredWidth(DiffTimeText), MaxDiffWidth) : 0;
        var goldRight = right + diff + GoldGap + (diff > 0 ? Theme.Margin / 2 : 0);
        var gold = GoldSegImage.Transform;
        var goldWidth = gold.OffsetMax.X - gold.OffsetMin.X;
        Place(DiffTimeText.RectTransform, right, diff);
        Place(gold, goldRight, goldWidth);
        if (diff > 0 || GoldSegImage.ActiveSelf) right = goldRight + goldWidth + Theme.Margin;
        var name = NameText.RectTransform;
        name.OffsetMax = new(-right, name.OffsetMax.Y);
    }

    /// <summary>A name always keeps this share of the row: columns a narrow window cannot also hold are left out rather than the name.</summary>
    private const float LeastNameShare = 0.2f;

    /// <summary>How far from the right edge the time columns may reach, leaving the name its least width beside a difference and a marker; unbounded before the row is laid out.</summary>
    private float RoomForTimeColumns()
    {
        var row = RectTransform.Rect.Width;
        if (row <= 0) return float.MaxValue;
        var gold = GoldSegImage.Transform;
        var marks = _setup.Shows(RunColumns.Delta) ? ExtraWidth + GoldGap + (gold.OffsetMax.X - gold.OffsetMin.X) + Theme.Margin : 0;
        return row - NameText.RectTransform.OffsetMin.X - row * LeastNameShare - marks;
    }

    /// <summary>The time columns right to left; the difference and the marker come after them.</summary>
    private IEnumerable<(RunColumns, Text)> TimeColumns()
    {
        yield return (RunColumns.Split, SplitTimeText);
        yield return (RunColumns.Segment, SegTimeText);
        yield return (RunColumns.Comparison, CompareTimeText);
        yield return (RunColumns.TimeSave, SaveTimeText);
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
        SegTimeText.Value = segTime == 0 ? "-" : Time(segTime, false);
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
        SegTimeText.Value = Time(_pbSegTime, false);
        FitColumns();
    }

    public void SetIcon(string iconName) => RecordIcons.Show(IconImage, iconName);

    private string Time(double seconds, bool isDelta) => Manager.TimeToString(seconds, isDelta, false, -1, -1);
}
