/*
 * Builds the statistics screen from figures that are already worked out. Build lays the summary,
 * three chart areas and the segment table into one scrolling column, and gives the charts and the
 * segment chart's title to the StatisticsDialog. Its last step hands the dialog the data through
 * Show, so the chart fields must be filled before that. Pressing a segment's row calls the dialog
 * again with that segment's index.
 */
using System.Globalization;
using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>The statistics screen of one category, built when it opens: a title bar, then one scrolling column of the figures, the charts and the table.</summary>
public static class StatisticsLayout
{
    private const float ColumnsFrom = 0.34f;
    private const float TableSize = 34;
    private const float TableRowHeight = 104;

    /// <summary>
    /// Segment names come from the category and figures from the statistics, matched by index, so
    /// both must list the segments in the same order and the category must have at least as many.
    /// All times in the table go through the caller's formatter.
    /// </summary>
    public static StatisticsDialog Build(SceneObject root, string title, UserDataCategory category, CategoryHistory history, CategoryStatistics stats,
        TextManager texts, Func<double, string> time)
    {
        var screen = Ui.Child(root, "Statistics");
        screen.Transform.Stretch();
        Ui.AddImage(screen, Theme.Background); // modal: presses behind it go nowhere
        var dialog = screen.AddComponent<StatisticsDialog>();

        var bar = ListFrameLayout.TitleBar(screen, FrameIcons.Back, dialog.OnClickClose, out _);
        ListFrameLayout.FittedTitle(bar).Value = title;

        var (_, content) = ListFrameLayout.AutoScrollingList(screen);
        content.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(Theme.Margin, Theme.Margin, Theme.Margin, 2 * Theme.Margin);

        // With no attempts one sentence replaces both counts, though the charts and table are
        // still built. Otherwise the word VALUE in each translation is swapped for its number; a
        // translation that lacks it, or writes it in another case, shows no number.
        var summary = stats.Started == 0 ? texts.GetString("STATS_NONE")
            : texts.GetString("STATS_ATTEMPTS").Replace("VALUE", stats.Started.ToString(CultureInfo.InvariantCulture)) + "   ·   "
                + texts.GetString("STATS_FINISHED").Replace("VALUE", stats.Finished.ToString(CultureInfo.InvariantCulture));
        Line(content, "Summary", summary, Theme.BodySize, Theme.PrimaryText, 120);

        Line(content, "RunsTitle", texts.GetString("STATS_CHART_RUNS"), Theme.SubtitleSize, Theme.SecondaryText, 90);
        dialog.RunsChart = Chart(content, "RunsChart");
        Line(content, "ProgressionTitle", texts.GetString("STATS_CHART_PB"), Theme.SubtitleSize, Theme.SecondaryText, 90);
        dialog.ProgressionChart = Chart(content, "ProgressionChart");
        // Starts empty because the charted segment can change; the dialog keeps the text to name
        // it.
        dialog.SegmentChartTitle = Line(content, "SegmentTitle", "", Theme.SubtitleSize, Theme.SecondaryText, 90);
        dialog.SegmentChart = Chart(content, "SegmentChart");

        // These captions must stay in the order of the figures passed for each segment below, as
        // the columns are matched by position alone.
        Row(content, "Header", texts.GetString("STATS_SEGMENT"),
            [texts.GetString("STATS_BEST"), texts.GetString("STATS_MEAN"), texts.GetString("STATS_MEDIAN"), texts.GetString("STATS_DEVIATION"),
             texts.GetString("STATS_TIME_SAVE"), texts.GetString("STATS_RESETS")], Theme.SecondaryText, null);
        for (var i = 0; i < stats.Segments.Length; i++)
        {
            var s = stats.Segments[i];
            var seg = category.segments[i];
            // A blank name falls back to the segment's number counted from one, so index 2 shows
            // as "3".
            var name = string.IsNullOrWhiteSpace(seg.name) ? (i + 1).ToString(CultureInfo.InvariantCulture) : seg.name;
            // The click handler needs its own copy: the loop variable is shared by all handlers
            // and would equal the segment count once the loop ends.
            var index = i;
            Row(content, "Segment" + i, name,
                [time(s.Best), time(s.Mean), time(s.Median), time(s.StandardDeviation), time(s.PossibleTimeSave), s.Resets.ToString(CultureInfo.InvariantCulture)],
                Theme.PrimaryText, () => dialog.ChartSegment(index));
        }
        dialog.Show(category, history, stats);
        return dialog;
    }

    /// <summary>
    /// The height is fixed, so a value too long for the line is cut with an ellipsis instead of
    /// pushing the rows below.
    /// </summary>
    private static Text Line(SceneObject content, string name, string value, float size, Color color, float height)
    {
        var obj = Ui.Child(content, name);
        Ui.FixedHeight(obj, height);
        var text = Ui.AddText(Ui.Clipped(obj), size, color);
        text.Ellipsis = true;
        text.Value = value;
        return text;
    }

    private static Image Chart(SceneObject content, string name)
    {
        var obj = Ui.Child(content, name);
        Ui.FixedHeight(obj, StatisticsDialog.ChartHeight);
        return Ui.AddImage(Ui.Stretched(obj, "Picture"), Theme.Row);
    }

    /// <summary>A table row: the name on the left, six figures in equal columns to its right.</summary>
    private static void Row(SceneObject content, string name, string label, string[] figures, Color color, Action? onClick)
    {
        var row = Ui.Child(content, name);
        Ui.FixedHeight(row, TableRowHeight);
        // A row without a click handler is the header: it gets the panel colour and no button.
        Ui.AddImage(row, onClick is null ? Theme.Panel : Theme.Row);
        if (onClick is not null) Ui.VeilButton(row, onClick);
        var first = Ui.Child(row, "Name");
        first.Transform.Set(Vector2.Zero, new Vector2(ColumnsFrom, 1), new Vector2(Theme.Margin / 2, 0), Vector2.Zero);
        var nameText = Ui.AddText(Ui.Clipped(first), TableSize, color);
        nameText.Ellipsis = true;
        nameText.Value = label;
        // Six figures share the 0.66 of the width that the name leaves, 0.11 each: the first
        // column runs from 0.34 to 0.45 and the last ends at 1.
        var width = (1 - ColumnsFrom) / figures.Length;
        for (var c = 0; c < figures.Length; c++)
        {
            var cell = Ui.Child(row, "Column" + c);
            // Only the right side is inset, by 16 units, which keeps right-aligned figures apart
            // from the next column.
            cell.Transform.Set(new Vector2(ColumnsFrom + c * width, 0), new Vector2(ColumnsFrom + (c + 1) * width, 1), Vector2.Zero, new Vector2(-Theme.Margin / 2, 0));
            var text = Ui.AddText(Ui.Clipped(cell), TableSize, color, TextAlignment.MiddleRight);
            text.Ellipsis = true;
            text.Value = figures[c];
        }
    }
}
