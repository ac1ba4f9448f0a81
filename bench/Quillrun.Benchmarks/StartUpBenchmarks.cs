using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Quillrun.Engine;
using Quillrun.Tests.UserDataStore;
using SkiaSharp;

namespace Quillrun.Benchmarks;

/// <summary>The user data trees of the start-up figures: 50 games of 20 categories of 50 segments, with icons to make 3 or 13 MB.</summary>
internal static class StartUpTrees
{
    public static UserData Of(int megabytes)
    {
        var tree = SampleTrees.Large(games: 50, categories: 20, segments: 50, icons: megabytes switch { 0 => 0, 3 => 25, _ => 520 });
        if (megabytes == 0) tree.games.Clear();
        // The file of this version, its warning seen: the app opens on its list with no alert.
        tree.version = QuillrunApp.Version;
        tree.hasSeenScreenlockWarning = true;
        (tree.lastGameIndex, tree.lastCatIndex) = (-1, -1);
        return tree;
    }
}

/// <summary>
/// The first frame the app shows (scene built, first frame run, whole picture drawn) with a large
/// user.dat, beside the same with an empty one: the file is read while the first frames show.
/// Each start is cleaned up after its measurement: the load finished, the app disposed.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 25)]
public class FirstFrameBenchmarks
{
    private string _dir = "";
    private SKSurface _surface = null!;
    private HeadlessHost? _host;

    [Params(0, 13)]
    public int Megabytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("quillrun-first-frame-").FullName;
        var file = new UserDataWriter().Write(StartUpTrees.Of(Megabytes)).ToArray();
        File.WriteAllBytes(Path.Combine(_dir, "user.dat"), file);
        Console.WriteLine($"// user.dat of {file.Length} bytes");
        _surface = SKSurface.Create(new SKImageInfo(1080, 1920, SKColorType.Bgra8888, SKAlphaType.Premul));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _surface.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Description = "start to first frame drawn")]
    public void FirstFrame()
    {
        _host = new HeadlessHost(QuillrunApp.BuildScene, _dir);
        _host.Disposed += QuillrunApp.ClearInstances;
        _host.Step();
        _host.Player.Render(_surface.Canvas);
        _surface.Canvas.Flush();
    }

    [IterationCleanup]
    public void FinishStart()
    {
        if (_host is null) return;
        QuillrunApp.StartHeadless(_host);
        _host.Dispose();
        _host = null;
    }
}

/// <summary>Reading user.dat of 3 and 13 MB, beside System.Text.Json reading the same tree from its JSON.</summary>
[MemoryDiagnoser]
[MedianColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByParams)]
public class UserDataReadBenchmarks
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private byte[] _file = [];
    private byte[] _json = [];

    [Params(3, 13)]
    public int Megabytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var tree = StartUpTrees.Of(Megabytes);
        _file = new UserDataWriter().Write(tree).ToArray();
        _json = JsonSerializer.SerializeToUtf8Bytes(tree, Json);
        Console.WriteLine($"// user.dat of {_file.Length} bytes, JSON of {_json.Length} bytes");
    }

    [Benchmark(Description = "user.dat read")]
    public int Read() => UserDataReader.Read(_file).games.Count;

    [Benchmark(Baseline = true, Description = "System.Text.Json, the same tree")]
    public int SystemTextJson() => JsonSerializer.Deserialize<UserData>(_json, Json)!.games.Count;
}
