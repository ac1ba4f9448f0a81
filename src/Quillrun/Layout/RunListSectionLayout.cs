/*
 * Builds the run list settings and a live preview under content, around a RunListSection component
 * on screen. The Columns and Panels tables drive the switches, whose callbacks pass the table's
 * own value to the section along with the new state. BuildPreview then lays out sample rows and
 * figure lines and hands them to the section through PreviewRows and PreviewLines, without setting
 * any sample values itself.
 */
using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The settings screen's "Run list" section: how many segments show while timing, a switch per
/// column of a timer row and per figure under the timer, and a preview of a small sample run in the
/// chosen setup.
/// </summary>
public static class RunListSectionLayout
{
    public const int PreviewRows = 3;
    /// <summary>
    /// Room for four figure lines plus 16 above and 16 below; the 4 has to follow the number of
    /// entries in Panels, or the lines no longer fit the preview.
    /// </summary>
    private const float PreviewPanels = 4 * TimingPanelLayout.PanelLine + 2 * 16;

    public static readonly (RunColumns column, string key)[] Columns =
    [
        (RunColumns.Delta, "RUNLIST_COLUMN_DELTA"), (RunColumns.Split, "RUNLIST_COLUMN_SPLIT"), (RunColumns.Segment, "RUNLIST_COLUMN_SEGMENT"),
        (RunColumns.Comparison, "RUNLIST_COLUMN_COMPARISON"), (RunColumns.TimeSave, "RUNLIST_COLUMN_TIME_SAVE"),
    ];

    /// <summary>
    /// Its order sets the order of the switches, and its length sets how many figure lines the
    /// preview gets.
    /// </summary>
    public static readonly (RunPanels panel, string key)[] Panels =
    [
        (RunPanels.PreviousSegment, "TIMER_PREVIOUS_SEGMENT"), (RunPanels.SumOfBest, "TIMER_SUMOFBEST"),
        (RunPanels.BestPossible, "TIMER_BESTPOSSIBLE"), (RunPanels.Attempts, "TIMER_ATTEMPTS"),
    ];

    public static RunListSection Build(SceneObject screen, SceneObject content)
    {
        var section = screen.AddComponent<RunListSection>();
        var rows = section.Rows;
        rows.Add(SettingsScreenLayout.Section(content, "SETTING_SECTION_RUN_LIST"));
        section.RowsDropdown = SettingsScreenLayout.DropdownRow(content, "RunListRows", "RUNLIST_ROWS", section.OnValueChangedRows);
        rows.Add(section.RowsDropdown.Owner.Parent!);
        foreach (var (column, key) in Columns)
        {
            // The lambda captures this pass's column, so one section method can serve all the
            // column switches.
            var toggle = SettingsScreenLayout.SwitchRow(content, "Column" + column, key, on => section.OnValueChangedColumn(column, on));
            section.ColumnToggles[column] = toggle;
            rows.Add(toggle.Owner.Parent!);
        }
        foreach (var (panel, key) in Panels)
        {
            var toggle = SettingsScreenLayout.SwitchRow(content, "Panel" + panel, key, on => section.OnValueChangedPanel(panel, on));
            section.PanelToggles[panel] = toggle;
            rows.Add(toggle.Owner.Parent!);
        }
        rows.Add(BuildPreview(content, section));
        return section;
    }

    /// <summary>Sample timer rows made from the timing screen's own row, and the chosen figures under them.</summary>
    private static SceneObject BuildPreview(SceneObject content, RunListSection section)
    {
        var preview = Ui.Child(content, "RunListPreview");
        Ui.FixedHeight(preview, PreviewRows * SegsScreenLayout.TimerRowHeight + PreviewPanels);
        Ui.AddImage(preview, Theme.Panel);
        var template = new Template<SegTimerListItem>("SegTimerListItem", SegsScreenLayout.TimerRow);
        for (var i = 0; i < PreviewRows; i++)
        {
            var row = template.Instantiate(preview);
            var top = i * SegsScreenLayout.TimerRowHeight;
            // Anchored to the preview's top edge, with offsets running downwards as negatives: for
            // i = 1 the row spans from -2 to -1 times TimerRowHeight.
            row.Owner.Transform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0, -top - SegsScreenLayout.TimerRowHeight), new Vector2(0, -top));
            section.PreviewRows.Add(row);
        }
        // The top inset skips the sample rows and 16 of padding; with 16 below, exactly 4 *
        // PanelLine of the fixed height is left.
        var figures = Ui.Stretched(preview, "Figures", Theme.Margin, 16, Theme.Margin, PreviewRows * SegsScreenLayout.TimerRowHeight + 16);
        for (var i = 0; i < Panels.Length; i++)
        {
            var line = Ui.Child(figures, "Line" + i);
            line.Transform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0, -(i + 1) * TimingPanelLayout.PanelLine), new Vector2(0, -i * TimingPanelLayout.PanelLine));
            var caption = Ui.AddText(Ui.Stretched(line, "Caption", 0, 0, 300, 0), Theme.SmallSize - 10, Theme.SecondaryText);
            // The caption stops 300 short of the right edge and the value starts 300 from the
            // left, right-aligned, so the two sit at opposite ends of the line.
            var value = Ui.AsTime(Ui.AddText(Ui.Stretched(line, "Value", 300, 0, 0, 0), Theme.SmallSize - 4, Theme.PrimaryText, TextAlignment.MiddleRight));
            section.PreviewLines.Add((line, caption, value));
        }
        return preview;
    }
}
