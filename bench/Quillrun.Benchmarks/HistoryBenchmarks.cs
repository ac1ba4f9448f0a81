using BenchmarkDotNet.Attributes;
using Quillrun.Engine;

namespace Quillrun.Benchmarks;

/// <summary>
/// The history of a heavily run category: 10,000 attempts of 50 segments (a third reset part way, a
/// few skips). Every comparison and the statistics are worked out from it; a split's write is only
/// handed to the writer's thread on the loop, which is what a frame pays for it. The setup prints the
/// history file's size per attempt.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HistoryBenchmarks
{
    private const int Segments = 50;
    private const int Attempts = 10_000;

    private readonly UserDataCategory _category = new();
    private readonly CategoryHistory _history = new();
    private CategoryStatistics _stats = null!;
    private string _dir = "";
    private HistoryStore _store = null!;
    private Attempt _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(25);
        for (var i = 0; i < Segments; i++) _category.segments.Add(new UserDataSegment { pbSegTime = 60, pbSplitTime = 60 * (i + 1), goldSegTime = 55 });
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (var k = 0; k < Attempts; k++) _history.Attempts.Add(MakeAttempt(random, start.AddHours(k), k % 3 == 0 ? random.Next(Segments) : Segments));
        _stats = CategoryStatistics.Of(_category, _history);
        _dir = Directory.CreateTempSubdirectory("quillrun-bench-").FullName;
        Console.WriteLine($"// history file: {BytesPerAttempt(start)} bytes per attempt of {Segments} segments");
        _store = HistoryStore.Open(_dir, new MemoryLog(), _ => { });
        var data = new UserData { games = [new UserDataGame { categories = [_category] }] };
        _store.Attach(data);
        _run = _store.Begin(_category, start, start);
    }

    private static Attempt MakeAttempt(Random random, DateTime start, int reached)
    {
        var a = new Attempt { StartUtc = start, EndUtc = start.AddHours(1), End = reached == Segments ? AttemptEnd.Finished : AttemptEnd.Reset };
        var split = 0.0;
        for (var i = 0; i < reached; i++)
        {
            var t = random.Next(100) == 0 ? 0 : 50 + random.NextDouble() * 20;
            split += t;
            a.SegmentTimes.Add(t);
            a.SplitTimes.Add(t > 0 ? split : 0);
        }
        return a;
    }

    /// <summary>1,000 finished attempts written as a run writes them, the log folded into the file.</summary>
    private long BytesPerAttempt(DateTime start)
    {
        var dir = Directory.CreateTempSubdirectory("quillrun-bench-size-").FullName;
        var cat = new UserDataCategory { segments = _category.segments };
        using (var store = HistoryStore.Open(dir, new MemoryLog(), _ => { }))
        {
            store.Attach(new UserData { games = [new UserDataGame { categories = [cat] }] });
            var random = new Random(1);
            for (var k = 0; k < 1000; k++)
            {
                var a = store.Begin(cat, start.AddHours(k), start.AddHours(k));
                for (var i = 0; i < Segments; i++) store.AddSegment(a, 60 + random.NextDouble(), 60 * (i + 1) + random.NextDouble());
                store.End(a, AttemptEnd.Finished, start.AddHours(k + 1));
            }
        }
        // Closing the last connection folds the log into the file and removes it.
        var size = new FileInfo(Path.Combine(dir, HistoryStore.FileName)).Length;
        Directory.Delete(dir, recursive: true);
        return size / 1000;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public CategoryStatistics Statistics() => CategoryStatistics.Of(_category, _history);

    /// <summary>The statistics, then all six comparisons from them: what opening the category costs.</summary>
    [Benchmark]
    public int StatisticsAndEveryComparison()
    {
        var stats = CategoryStatistics.Of(_category, _history);
        var n = 0;
        foreach (var kind in ComparisonTimes.All) n += ComparisonTimes.Of(kind, _category, stats).Splits.Length;
        return n;
    }

    [Benchmark]
    [Arguments(ComparisonKind.PersonalBest)]
    [Arguments(ComparisonKind.BestSegments)]
    [Arguments(ComparisonKind.AverageSegments)]
    [Arguments(ComparisonKind.MedianSegments)]
    [Arguments(ComparisonKind.LatestRun)]
    [Arguments(ComparisonKind.BestSplitTimes)]
    public ComparisonTimes Comparison(ComparisonKind kind) => ComparisonTimes.Of(kind, _category, _stats);

    /// <summary>What the loop pays for a split's write (and its unsplit): the change in memory and the hand-over to the writer.</summary>
    [Benchmark]
    public void SplitAndUnsplitPosted()
    {
        _store.AddSegment(_run, 61.5, 61.5);
        _store.RemoveSegment(_run);
    }
}
