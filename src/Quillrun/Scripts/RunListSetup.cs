namespace Quillrun;

/// <summary>The columns a timer row can show, right to left in this order.</summary>
[Flags]
public enum RunColumns
{
    None = 0,
    Split = 1,
    Segment = 2,
    Comparison = 4,
    TimeSave = 8,
    Delta = 16,
}

/// <summary>The figures under the timer; the sum of best and the best possible together take turns as they always have.</summary>
[Flags]
public enum RunPanels
{
    None = 0,
    PreviousSegment = 1,
    SumOfBest = 2,
    BestPossible = 4,
    Attempts = 8,
}

/// <summary>
/// How the runner set up the run list: how many rows show while timing (0: every segment), which
/// columns a row has and which figures the timer panel shows. The default is the timer's usual look.
/// </summary>
public sealed record RunListSetup(int Rows, RunColumns Columns, RunPanels Panels)
{
    public static readonly RunListSetup Default = new(0, RunColumns.Delta | RunColumns.Split, RunPanels.SumOfBest | RunPanels.BestPossible);

    /// <summary>The row counts offered; 0 shows every segment.</summary>
    public static readonly int[] RowChoices = [0, 3, 5, 8, 10, 15, 20];

    public bool Shows(RunColumns column) => (Columns & column) != 0;

    public bool Shows(RunPanels panel) => (Panels & panel) != 0;

    /// <summary>
    /// The segment that row <paramref name="row"/> of the window shows: the rows before the last follow
    /// the current segment with one still to come below it, the last row is the last segment.
    /// </summary>
    public static int SegmentOf(int row, int rows, int count, int current)
    {
        if (rows <= 0 || rows >= count) return row;
        if (row == rows - 1) return count - 1;
        var ahead = rows > 2 ? 1 : 0;
        var first = Math.Clamp(current + 1 + ahead - (rows - 1), 0, count - rows);
        return first + row;
    }

    /// <summary>How many rows show of <paramref name="count"/> segments.</summary>
    public int RowCount(int count) => Rows <= 0 ? count : Math.Min(Rows, count);
}

/// <summary>Where a host keeps the run list's setup (a desktop, in its settings file).</summary>
public interface IRunListOptions
{
    RunListSetup RunList { get; set; }
}
