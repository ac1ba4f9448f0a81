using Quillrun.Engine;

namespace Quillrun.Tests.Run;

/// <summary>A run core on a clock and a frame count that move only when told; no scene.</summary>
public sealed class RunCoreFixture
{
    public const long Ms = 1_000_000;

    public RunCoreFixture(params (double Seg, double Split, double Gold)[] segs)
    {
        Category = new UserDataCategory
        {
            name = "Any%",
            segments = segs.Select(s => new UserDataSegment { pbSegTime = s.Seg, pbSplitTime = s.Split, goldSegTime = s.Gold }).ToList(),
        };
        Run = new RunCore(Clock, () => Frame);
        Run.Changed += c => Changes.Add(c);
        Run.Begin(Category);
        Changes.Clear();
    }

    public ManualClock Clock { get; } = new();
    public long Frame { get; set; }
    public UserDataCategory Category { get; }
    public RunCore Run { get; }
    public RunRecords Records => Run.Records;
    public List<RunChange> Changes { get; } = new();

    public static long At(double seconds) => (long)(seconds * 1e9);

    /// <summary>Starts at 0 s and splits (or finishes) at each run time; 0 skips the segment.</summary>
    public RunCoreFixture Splits(params double[] splits)
    {
        Run.Start(0);
        Run.CheckOffsetComplete(0);
        foreach (var s in splits)
        {
            if (s == 0) Run.Skip();
            else if (Run.IsLastSegment) Run.Finish(At(s));
            else Run.Split(At(s));
        }
        return this;
    }
}
