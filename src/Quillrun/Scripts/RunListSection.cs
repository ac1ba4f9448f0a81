using System.Globalization;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The run list's setup on the settings screen: the rows while timing, the columns and the figures
/// under the timer, written straight to the host, with a preview of a sample run that follows each
/// change. Shown only where the host keeps the setup (a desktop).
/// </summary>
public sealed class RunListSection : Behaviour
{
    public Dropdown RowsDropdown = null!;
    public readonly Dictionary<RunColumns, Toggle> ColumnToggles = new();
    public readonly Dictionary<RunPanels, Toggle> PanelToggles = new();
    public readonly List<SegTimerListItem> PreviewRows = new();
    public readonly List<(SceneObject line, Text caption, Text value)> PreviewLines = new();

    /// <summary>Every object of the section, hidden together where the host keeps no setup.</summary>
    public readonly List<SceneObject> Rows = new();

    /// <summary>The sample run: the first segment finished ahead with a best, the second under way, the last to come.</summary>
    private static readonly UserDataSegment[] Sample =
    [
        new() { pbSplitTime = 62.4, pbSegTime = 62.4, goldSegTime = 60.1 },
        new() { pbSplitTime = 151.0, pbSegTime = 88.6, goldSegTime = 80.2 },
        new() { pbSplitTime = 245.3, pbSegTime = 94.3, goldSegTime = 90.0 },
    ];

    private const double SampleFirstSegment = 59.7;

    private IRunListOptions? Options => this.FindServices()?.Platform.Desktop as IRunListOptions;
    private TextManager Texts => this.Services().Texts;

    protected override void OnEnable() => Refresh();

    public void OnValueChangedRows(int index)
    {
        if (index >= 0 && index < RunListSetup.RowChoices.Length) Change(s => s with { Rows = RunListSetup.RowChoices[index] });
    }

    public void OnValueChangedColumn(RunColumns column, bool on) => Change(s => s with { Columns = on ? s.Columns | column : s.Columns & ~column });

    public void OnValueChangedPanel(RunPanels panel, bool on) => Change(s => s with { Panels = on ? s.Panels | panel : s.Panels & ~panel });

    private void Change(Func<RunListSetup, RunListSetup> change)
    {
        if (Options is not { } options) return;
        options.RunList = change(options.RunList);
        Refresh();
    }

    /// <summary>Shows what the host holds now, without calling a handler, and the preview in that setup.</summary>
    public void Refresh()
    {
        // Enabled once while the scene is built, before the texts exist.
        if (this.FindServices()?.Texts is null) return;
        var options = Options;
        foreach (var row in Rows) row.SetActive(options is not null);
        if (options is null) return;
        var setup = options.RunList;
        RowsDropdown.ClearOptions();
        RowsDropdown.AddOptions([Texts.GetString("RUNLIST_ROWS_ALL"), .. RunListSetup.RowChoices.Skip(1).Select(n => n.ToString(CultureInfo.InvariantCulture))]);
        RowsDropdown.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(RunListSetup.RowChoices, setup.Rows)));
        foreach (var (column, toggle) in ColumnToggles) toggle.SetIsOnWithoutNotify(setup.Shows(column));
        foreach (var (panel, toggle) in PanelToggles) toggle.SetIsOnWithoutNotify(setup.Shows(panel));
        ShowPreview(setup);
    }

    private void ShowPreview(RunListSetup setup)
    {
        for (var i = 0; i < PreviewRows.Count; i++)
        {
            var row = PreviewRows[i];
            var seg = Sample[i];
            row.Init(seg, i, setup, seg.pbSplitTime, seg.pbSegTime);
            if (i == 0) row.SetSegmentTime(SampleFirstSegment, SampleFirstSegment, 0);
            row.SetAsCurrentSegment(i == 1, false);
        }
        var shown = RunListSectionLayout.Panels.Where(p => setup.Shows(p.panel)).ToList();
        var manager = this.Services().Screens;
        for (var i = 0; i < PreviewLines.Count; i++)
        {
            var (line, caption, value) = PreviewLines[i];
            line.SetActive(i < shown.Count);
            if (i >= shown.Count) continue;
            var (panel, key) = shown[i];
            caption.Value = Texts.GetString(key);
            value.Color = panel == RunPanels.PreviousSegment ? manager.FastSplitColor : Color.White;
            value.Value = panel switch
            {
                RunPanels.PreviousSegment => manager.TimeToString(SampleFirstSegment - Sample[0].pbSegTime, true, true, -1, -1),
                RunPanels.SumOfBest => manager.TimeToString(Sample.Sum(s => s.goldSegTime) - Sample[0].goldSegTime + SampleFirstSegment, false, false, -1, -1),
                RunPanels.BestPossible => manager.TimeToString(SampleFirstSegment + Sample[1].goldSegTime + Sample[2].goldSegTime, false, false, -1, -1),
                _ => "12",
            };
        }
    }
}
