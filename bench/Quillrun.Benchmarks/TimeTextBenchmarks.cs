using BenchmarkDotNet.Attributes;
using Quillrun.Engine;

namespace Quillrun.Benchmarks;

/// <summary>
/// The running timer formats two times every frame; the target is at most 150 ns and no allocation
/// besides the returned string. The hour shape is the longest text, so the slowest. The runtime's
/// own formatting of the same time at the same precision is the reference.
/// </summary>
[MemoryDiagnoser]
public class TimeTextBenchmarks
{
    private LocalisedScene _app = null!;

    [Params(0, 1, 2, 3)]
    public int Precision;

    [Params(0, 1)]
    public int Layout;

    private const double Seconds = 3725.456;

    [GlobalSetup]
    public void Setup() => _app = new LocalisedScene();

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();

    private static readonly TimeSpan Span = TimeSpan.FromSeconds(Seconds);
    private static readonly string[] SpanFormats = [@"h\:mm\:ss", @"h\:mm\:ss\.f", @"h\:mm\:ss\.ff", @"h\:mm\:ss\.fff"];

    [Benchmark(Baseline = true)]
    public string TimeSpanToString() => Span.ToString(SpanFormats[Precision], System.Globalization.CultureInfo.InvariantCulture);

    [Benchmark]
    public string TimeToString() => _app.Screens.TimeToString(Seconds, false, true, Layout, Precision);

    [Benchmark]
    public string DeltaTimeToString() => _app.Screens.TimeToString(-Seconds, true, false, Layout, Precision);
}

/// <summary>Looking up a label's text must not allocate.</summary>
[MemoryDiagnoser]
public class GetStringBenchmarks
{
    private LocalisedScene _app = null!;

    [GlobalSetup]
    public void Setup() => _app = new LocalisedScene();

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();

    [Benchmark]
    public string GetString() => _app.Texts.GetString("TIMER_SUMOFBEST");

    [Benchmark]
    public string GetStringOfEmptyText() => _app.Texts.GetString("EMPTY");
}

/// <summary>The text manager and screen manager woken in a scene, switched to an English table in memory.</summary>
internal sealed class LocalisedScene : IDisposable
{
    private const string English = """
        {"items": [
          {"key": "SYMBOL_HOURS", "value": "h"}, {"key": "SYMBOL_MINUTES", "value": "m"},
          {"key": "SYMBOL_SECONDS", "value": "s"}, {"key": "SYMBOL_MILLISECONDS", "value": "ms"},
          {"key": "TIMER_SUMOFBEST", "value": "Sum of best"}, {"key": "EMPTY", "value": ""}
        ]}
        """;

    public TextManager Texts { get; }
    public ScreenManager Screens { get; }

    public LocalisedScene()
    {
        var log = new MemoryLog();
        var scene = new Scene(log);
        var managers = new SceneObject("Managers", scene.Root);
        // The text manager reads the device language, the text assets and the log, nothing else.
        var platform = new PlatformServices(new FakeDevice(), null!, new Assets(English), null!, new FakeGallery(), log, new ManualClock());
        Texts = managers.AddComponent(new TextManager { Platform = platform });
        Screens = managers.AddComponent(new ScreenManager());
        scene.Root.AddComponent(new AppServices { Platform = platform, Texts = Texts, Screens = Screens });
        scene.Lifecycle.Begin();
        Texts.SwitchLanguage("English");
    }

    public void Dispose()
    {
        TextManager.ClearInstance();
        ScreenManager.ClearInstance();
    }

    private sealed class Assets(string english) : ITextAssets
    {
        public string? Read(string path) => path == "Localisation/English" ? english : null;
    }
}
