using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quillrun.Engine;
using static Quillrun.Tests.Leaderboard.LeaderboardJson;

namespace Quillrun.Benchmarks;

/// <summary>
/// A search answer of 30,000 games (under the 8 MiB cap) as the game look-up takes it on the frame
/// loop: the JSON read into games, the picker shown with its page of rows, one frame laid out and
/// drawn, the picker closed. The covers have no address here, so no request leaves the machine.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class GamePickerBenchmarks
{
    private HeadlessHost _host = null!;
    private string _answer = "";
    private readonly Template<GamePicker> _picker = GamePickerLayout.Template();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(QuillrunApp.BuildScene);
        _host.Disposed += QuillrunApp.ClearInstances;
        QuillrunApp.StartHeadless(_host);
        _answer = Search([.. Enumerable.Range(0, 30_000).Select(i => Game($"g{i}", $"Game number {i} of the search"))]);
        Console.WriteLine($"// answer: {_answer.Length} characters");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var peak = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:"));
        Console.WriteLine($"// peak resident memory of this process: {peak}");
        _host.Dispose();
    }

    [Benchmark]
    public int ThirtyThousandGamesShown()
    {
        using var doc = JsonDocument.Parse(_answer);
        var games = doc.RootElement.GetProperty("data").EnumerateArray().Select(g => new SRDCGame(g)).ToList();
        var picker = _picker.Instantiate(_host.Player.Root);
        picker.Show("game", null, games, null);
        _host.Step();
        picker.OnClickBackButton();
        _host.Step();
        return games.Count;
    }
}
