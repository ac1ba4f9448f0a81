using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;
using static Quillrun.Tests.Timing.TimingFixture;

namespace Quillrun.Tests.Timing;

/// <summary>The run list as the runner set it up: the rows in a window, the columns of a row, the figures under the timer.</summary>
[Collection("App")]
public sealed class RunListSetupTests
{
    private static readonly (double, double, double)[] Three = [(10, 10, 8), (20, 30, 15), (30, 60, 25)];

    private static RunListSetup Usual => RunListSetup.Default;

    /// <summary>Starts with the setup, splits the first segment at 9 s and stands 2 s into the second.</summary>
    /// <param name="wide">A desktop window of 1000 by 1920 at the default text size: rows 2000 units wide, room for every column.</param>
    private static TimingFixture SplitOnce(RunListSetup setup, bool wide = false)
    {
        var t = new TimingFixture(Three, runCount: 4, width: wide ? 1000 : 1080, desktop: new FakeDesktopOptions { RunList = setup });
        if (wide)
        {
            t.Host.Player.MaxScale = 0.5f;
            t.Host.Step();
        }
        var start = t.Now;
        t.Press();
        t.RunUntil(start + 9);
        t.Press();
        t.Wait(2);
        return t;
    }

    /// <summary>A row's columns right to left (split, segment, comparison, time save, difference), "(hidden)" for one not shown.</summary>
    private static string[] Columns(SegTimerListItem row) =>
        [Shown(row.SplitTimeText), Shown(row.SegTimeText), Shown(row.CompareTimeText), Shown(row.SaveTimeText), Shown(row.DiffTimeText)];

    private const string H = "(hidden)";

    public static TheoryData<RunColumns, string[], string[]> ColumnCases => new()
    {
        // The usual look: the split, and the difference once the segment is run.
        { RunColumns.Split | RunColumns.Delta, ["9.0", H, H, H, "- 1.0"], ["30.0", H, H, H, ""] },
        { RunColumns.Segment, [H, "9.0", H, H, H], [H, "20.0", H, H, H] },
        { RunColumns.Comparison | RunColumns.TimeSave, [H, H, "10.0", "2.0", H], [H, H, "30.0", "5.0", H] },
        { RunColumns.Split | RunColumns.Segment | RunColumns.Comparison | RunColumns.TimeSave | RunColumns.Delta,
            ["9.0", "9.0", "10.0", "2.0", "- 1.0"], ["30.0", "20.0", "30.0", "5.0", ""] },
        { RunColumns.None, [H, H, H, H, H], [H, H, H, H, H] },
    };

    [Theory]
    [MemberData(nameof(ColumnCases))]
    public void Each_column_shows_on_the_rows_that_have_it(RunColumns columns, string[] runRow, string[] toComeRow)
    {
        using var t = SplitOnce(Usual with { Columns = columns }, wide: true);

        Assert.Equal(runRow, Columns(TimerRows[0]));
        Assert.Equal(toComeRow, Columns(TimerRows[1]));
    }

    [Theory]
    [InlineData(RunColumns.Delta, new[] { "9.0", H, H, H, "- 1.0" })]
    [InlineData(RunColumns.None, new[] { "9.0", "9.0", "10.0", H, H })]
    public void In_a_narrow_window_added_columns_give_way_before_the_name_does(RunColumns delta, string[] shown)
    {
        var all = RunColumns.Split | RunColumns.Segment | RunColumns.Comparison | RunColumns.TimeSave | delta;
        using var t = SplitOnce(Usual with { Columns = all });

        Assert.Equal(shown, Columns(TimerRows[0]));
        var row = TimerRows[0].RectTransform.Rect.Width;
        Assert.True(TimerRows[0].NameText.RectTransform.Rect.Width >= 0.2f * row, "the name keeps a fifth of its row");
    }

    public static TheoryData<RunPanels, string[]> PanelCases => new()
    {
        // The usual look: the best possible during a run in the sum's place, no lines of figures.
        { RunPanels.SumOfBest | RunPanels.BestPossible, ["Best possible 49.0"] },
        { RunPanels.SumOfBest, ["Sum of best 48.0"] },
        { RunPanels.PreviousSegment | RunPanels.Attempts, ["Previous segment - 1.0", "Attempts 4"] },
        { RunPanels.PreviousSegment | RunPanels.SumOfBest | RunPanels.BestPossible | RunPanels.Attempts,
            ["Previous segment - 1.0", "Sum of best 48.0", "Best possible 49.0", "Attempts 4"] },
        { RunPanels.None, [] },
    };

    /// <summary>What the timer panel shows of its figures, each as "caption value".</summary>
    private static string[] Figures()
    {
        var p = TimerPanel;
        if (!p.PanelsColumn.ActiveSelf)
            return p.SumTimeText.Owner.ActiveInHierarchy ? [p.SumLabelText.Value + " " + p.SumTimeText.Value] : [];
        return [.. p.PanelLines.Where(l => l.Line.ActiveSelf).Select(l => l.Caption.Value + " " + l.Value.Value)];
    }

    [Theory]
    [MemberData(nameof(PanelCases))]
    public void Each_figure_shows_under_the_timer(RunPanels panels, string[] expected)
    {
        using var t = SplitOnce(Usual with { Panels = panels });

        Assert.Equal(expected, Figures());
    }

    /// <summary>The history counts every run started; a category with more finished runs than its history knows counts those.</summary>
    [Fact]
    public void The_attempt_count_comes_from_the_history_or_the_older_run_count()
    {
        using var t = SplitOnce(Usual with { Panels = RunPanels.Attempts });
        Assert.Equal(["Attempts 4"], Figures());
        Cat.runCount = 7;
        TimerPanel.UpdateSumOfBest();
        Assert.Equal(["Attempts 7"], Figures());
    }

    public static TheoryData<int, int, int[]> WindowCases => new()
    {
        { 0, 4, [0, 1, 2, 3, 4, 5, 6, 7, 8, 9] },
        { 3, 0, [0, 1, 9] },
        { 3, 4, [4, 5, 9] },
        { 3, 8, [7, 8, 9] },
        { 5, 0, [0, 1, 2, 3, 9] },
        { 5, 4, [2, 3, 4, 5, 9] },
        { 5, 9, [5, 6, 7, 8, 9] },
        { 15, 4, [0, 1, 2, 3, 4, 5, 6, 7, 8, 9] },
    };

    /// <summary>A window follows the current segment with one to come under it; the last segment always shows.</summary>
    [Theory]
    [MemberData(nameof(WindowCases))]
    public void A_window_of_rows_follows_the_current_segment(int rows, int splits, int[] shown)
    {
        using var t = new TimingFixture(Blank(10), desktop: new FakeDesktopOptions { RunList = Usual with { Rows = rows } });
        t.Press();
        for (var i = 0; i < splits; i++)
        {
            t.Wait(1);
            t.Press();
        }

        Assert.Equal(shown, Segs.TimerRowSegments);
        Assert.Equal(shown.Select(s => "Seg " + (char)('A' + s)), TimerRows.Select(r => r.NameText.Value));
        Assert.Equal(shown.Select(s => s == splits), TimerRows.Select(r => r.BackImage.Color == r.SelectedColor));
    }

    [Fact]
    public void Without_desktop_options_the_timing_screen_looks_as_it_always_did()
    {
        using var t = new TimingFixture(Three);
        t.Press();
        t.Wait(9);
        t.Press();

        Assert.Equal(3, TimerRows.Count);
        Assert.Equal(["9.0", H, H, H, "- 1.0"], Columns(TimerRows[0]));
        Assert.Equal(["Best possible 49.0"], Figures());
    }
}
