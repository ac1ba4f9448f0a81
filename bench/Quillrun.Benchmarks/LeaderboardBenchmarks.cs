using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;

namespace Quillrun.Benchmarks;

/// <summary>
/// A detail answer is read and built on the frame loop, so a large game must fit well inside one
/// frame (16 ms): 100 levels with 10 categories each, 20 full-game categories and 30 sub-category
/// variables of 8 values, a third for single levels and the rest for all full-game categories.
/// </summary>
[MemoryDiagnoser]
public class LeaderboardBenchmarks
{
    private string _answer = "";

    [GlobalSetup]
    public void Setup() => _answer = LargeGame();

    [Benchmark]
    public int ReadAndBuildLargeGame()
    {
        using var doc = JsonDocument.Parse(_answer);
        var game = new SRDCGame(doc.RootElement.GetProperty("data"));
        return game.Levels.Count + game.Categories.Count;
    }

    private static string LargeGame()
    {
        var json = new StringBuilder("""{"data":{"id":"g","names":{"international":"Big"},"assets":{"cover-tiny":{"uri":"t"},"cover-large":{"uri":"l"}},""");
        json.Append("\"levels\":{\"data\":[").AppendJoin(',', Enumerable.Range(0, 100).Select(i => $$"""{"id":"l{{i}}","name":"Level {{i}}"}""")).Append("]},");
        var perGame = Enumerable.Range(0, 20).Select(i => $$"""{"id":"c{{i}}","name":"Cat {{i}}","type":"per-game"}""");
        var perLevel = Enumerable.Range(0, 10).Select(i => $$"""{"id":"p{{i}}","name":"Level cat {{i}}","type":"per-level"}""");
        json.Append("\"categories\":{\"data\":[").AppendJoin(',', perGame.Concat(perLevel)).Append("]},");
        json.Append("\"variables\":{\"data\":[").AppendJoin(',', Enumerable.Range(0, 30).Select(Variable)).Append("]}}}");
        return json.ToString();
    }

    private static string Variable(int i)
    {
        var values = string.Join(',', Enumerable.Range(0, 8).Select(v => $$"""
            "v{{v}}":{"label":"Value {{v}}"}
            """));
        var scope = i % 3 == 0 ? $$"""{"type":"single-level","level":"l{{i}}"}""" : """{"type":"full-game"}""";
        return $$"""{"id":"var{{i}}","name":"Var {{i}}","is-subcategory":true,"category":null,"scope":{{scope}},"values":{"values":{""" + values + "}}}";
    }
}
