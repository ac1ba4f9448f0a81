using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quillrun.Engine;
using Quillrun.Tests.Support;

namespace Quillrun.Benchmarks;

/// <summary>
/// The icon bomb: a splits file of 2,000 segments (1 MB) whose icons are PNGs of one pixel with
/// headers of 16,384 px a side, all different, read and its icons made as an import does on its
/// pool thread. Beside it, a file whose 2,000 icons are one real 256 px picture (made once), and
/// one bomb decoded as every icon was before (at up to 16,384 px). Allocated counts the managed
/// heap only; the peak resident memory of each benchmark's own process is printed at its end.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class SplitsImportBenchmarks
{
    private const int Segments = 2_000;

    private string _bombs = "", _repeated = "";
    private byte[] _bomb = [];
    private readonly MemoryLog _log = new();

    [GlobalSetup]
    public void Setup()
    {
        var dir = Directory.CreateTempSubdirectory("quillrun-bench-").FullName;
        _bombs = Write(dir, "bombs.lss", i => PictureBomb.Make(16_384 - i));
        using var real = new Picture(256, 256);
        var picture = real.EncodePng();
        _repeated = Write(dir, "repeated.lss", _ => picture);
        _bomb = PictureBomb.Make(16_384);
        Console.WriteLine($"// bombs.lss: {new FileInfo(_bombs).Length} bytes, repeated.lss: {new FileInfo(_repeated).Length} bytes");
    }

    private static string Write(string dir, string name, Func<int, byte[]> icon)
    {
        var run = new SplitsRun
        {
            GameName = "Bombs", CategoryName = "Any%", GameIcon = icon(Segments),
            Segments = Enumerable.Range(0, Segments).Select(i => new SplitsSegment { Name = $"Split {i}", Icon = icon(i) }).ToList(),
        };
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, SplitsFileWriter.Write(run));
        return path;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var peak = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:"));
        Console.WriteLine($"// peak resident memory of this process: {peak}");
        Directory.Delete(Path.GetDirectoryName(_bombs)!, recursive: true);
    }

    /// <summary>The icons made, of the pictures the file holds.</summary>
    [Benchmark]
    public int IconBombRefused() => Import(_bombs);

    [Benchmark]
    public int OnePictureRepeated() => Import(_repeated);

    /// <summary>What one icon of the bomb cost before: its pixels decoded, 1 GiB of them.</summary>
    [Benchmark]
    public int OneBombDecodedAsBefore()
    {
        using var picture = Picture.Decode(_bomb, 16_384, out _);
        return picture?.Width ?? 0;
    }

    private int Import(string path)
    {
        SplitsRun run;
        using (var file = File.OpenRead(path)) run = SplitsFileReader.Read(file, _log.Write);
        var icons = ScreenManager.MakeIcons(run, p => p.Resize(96, 96, ResizeFilter.Bilinear), _log);
        var made = icons.Values.Count(i => i is not null);
        foreach (var icon in icons.Values) icon?.Dispose();
        _log.Clear();
        return made;
    }
}
