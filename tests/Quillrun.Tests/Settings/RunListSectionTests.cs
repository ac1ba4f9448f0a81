/*
 * Checks that the Run list section, its preview and the RunList value in the desktop options
 * agree. The tests open the settings over a FakeDesktopOptions, change the setup through switches,
 * the dropdown or the deletion of all data, and compare the whole RunListSetup by value. The
 * preview is read through the section's own rows and lines, where an inactive object means that a
 * column or panel is hidden.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Settings;

/// <summary>The settings screen's Run list section: its switches write the setup, and the preview follows them.</summary>
public sealed class RunListSectionTests
{
    private static SettingsPanel Panel => Manager.SettingsPanel;
    private static RunListSection Section => Panel.Owner.GetComponent<RunListSection>()!;

    private static HeadlessHost OpenSettings(FakeDesktopOptions? desktop)
    {
        var host = Start(desktop: desktop);
        host.DismissAlerts();
        host.Tap(Manager.GamesPanel.BackButton);
        return host;
    }

    /// <summary>
    /// The result may be null for an unknown name, and the callers assert with an exclamation mark
    /// that the row exists.
    /// </summary>
    private static SceneObject? Row(string name) => Panel.Owner.FindChild("ScrollView/Viewport/Content/" + name);

    private static void TapInRow(HeadlessHost host, string row, string child)
    {
        var target = Row(row)!.FindChild(child)!;
        host.DragIntoView(Panel.Owner.FindChild("ScrollView")!.GetComponent<ScrollRect>()!, target);
        host.Tap(target);
    }

    [Fact]
    public void The_switches_write_the_setup_and_the_preview_shows_it_at_once()
    {
        var desktop = new FakeDesktopOptions();
        using var host = OpenSettings(desktop);
        // The row is fetched once and read again after the taps, so the preview has to update its
        // existing rows and not replace them.
        var first = Section.PreviewRows[0];
        Assert.False(first.SegTimeText.Owner.ActiveSelf);
        Assert.True(first.DiffTimeText.Owner.ActiveSelf);
        Assert.Equal(["Sum of best", "Best possible"], Section.PreviewLines.Where(l => l.line.ActiveSelf).Select(l => l.caption.Value));

        TapInRow(host, "ColumnSegmentRow", "ColumnSegmentToggle");
        TapInRow(host, "ColumnDeltaRow", "ColumnDeltaToggle");
        TapInRow(host, "PanelAttemptsRow", "PanelAttemptsToggle");
        TapInRow(host, "PanelBestPossibleRow", "PanelBestPossibleToggle");

        // The usual setup has the Split and Delta columns and the sum of best and best possible
        // panels. Four taps turn one on and one off in each group, and comparing with Default
        // through "with" also shows that the row count is untouched.
        Assert.Equal(RunListSetup.Default with { Columns = RunColumns.Split | RunColumns.Segment, Panels = RunPanels.SumOfBest | RunPanels.Attempts }, desktop.RunList);
        Assert.True(first.SegTimeText.Owner.ActiveSelf);
        Assert.False(first.DiffTimeText.Owner.ActiveSelf);
        Assert.Equal(["Sum of best", "Attempts"], Section.PreviewLines.Where(l => l.line.ActiveSelf).Select(l => l.caption.Value));
    }

    [Fact]
    public void The_row_count_is_chosen_from_a_list_and_all_is_the_usual()
    {
        var desktop = new FakeDesktopOptions { RunList = RunListSetup.Default with { Rows = 8 } };
        using var host = OpenSettings(desktop);
        Assert.Equal("8", Section.RowsDropdown.Options[Section.RowsDropdown.Value]);
        Assert.Equal("All", Section.RowsDropdown.Options[0]);

        // Setting the value in code has to reach the options just as a choice from the list does.
        // Entry 0 is All, and the result equals Default only if that stores the usual row count.
        Section.RowsDropdown.Value = 0;

        Assert.Equal(RunListSetup.Default, desktop.RunList);
    }

    [Fact]
    public void Without_desktop_options_the_section_is_not_shown()
    {
        using var host = OpenSettings(null);
        Assert.False(Row("SETTING_SECTION_RUN_LIST")!.ActiveSelf);
        Assert.False(Row("RunListPreview")!.ActiveSelf);
        Assert.False(Row("ColumnDeltaRow")!.ActiveSelf);
    }

    [Fact]
    public void Deleting_all_data_brings_the_usual_run_list_back()
    {
        var desktop = new FakeDesktopOptions { RunList = new RunListSetup(3, RunColumns.Segment, RunPanels.Attempts) };
        using var host = OpenSettings(desktop);
        host.DragIntoView(Panel.Owner.FindChild("ScrollView")!.GetComponent<ScrollRect>()!, Row("ClearDataButton")!);
        host.Tap(Row("ClearDataButton")!);
        host.Tap(((AlertDialog)Assert.Single(Manager.Dialogs)).ButtonPanel.FindChild("0")!);

        Assert.Equal(RunListSetup.Default, desktop.RunList);
        // The setup began with the Segment column alone, so Delta being on shows that the switches
        // follow the deletion without the screen being opened again.
        Assert.True(Section.ColumnToggles[RunColumns.Delta].IsOn);
    }
}
