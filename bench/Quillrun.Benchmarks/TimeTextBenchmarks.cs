using BenchmarkDotNet.Attributes;
using Quillrun.Engine;

namespace Quillrun.Benchmarks;

/// <summary>
/// The running timer formats two times every frame; the target is at most 150 ns and no allocation
/// besides the returned string. Hour, minute and second shapes are all measured.
/// </summary>
[MemoryDiagnoser]
public class TimeTextBenchmarks
{
    private LocalisedScene _app = null!;

    [Params(0, 1, 2, 3)]
    public int Precision;

    [Params(0, 1)]
    public int Layout;

    [Params(5.456, 83.456, 3725.456)]
    public double Seconds;

    [GlobalSetup]
    public void Setup() => _app = new LocalisedScene();

    [GlobalCleanup]
    public void Cleanup() => _app.Dispose();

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
        var scene = new Scene(new NullLog());
        var managers = new SceneObject("Managers", scene.Root);
        Texts = managers.AddComponent(new TextManager { Platform = new BenchPlatform(English) });
        Screens = managers.AddComponent(new ScreenManager());
        scene.Lifecycle.Begin();
        Texts.SwitchLanguage("English");
    }

    public void Dispose()
    {
        TextManager.ClearInstance();
        ScreenManager.ClearInstance();
    }

    private sealed class NullLog : ILog
    {
        public void Write(string line) { }
    }

    private sealed class Assets(string english) : ITextAssets
    {
        public string? Read(string path) => path == "Localisation/English" ? english : null;
    }

    /// <summary>Only what the text manager reads is real; the rest is never reached.</summary>
    private sealed class BenchPlatform(string english) : IPlatform
    {
        public IDevice Device { get; } = new EnglishDevice();
        public ITextAssets TextAssets { get; } = new Assets(english);
        public ILog Log { get; } = new NullLog();
        public IClock Clock { get; } = new ManualClock();
        public IStorage Storage => throw new NotSupportedException();
        public IHttp Http => throw new NotSupportedException();
        public IGallery Gallery => throw new NotSupportedException();
    }

    private sealed class EnglishDevice : IDevice
    {
        public string LanguageEnglishName => "English";
        public DeviceOrientation Orientation => DeviceOrientation.Portrait;
        public bool AutorotateToPortrait { get; set; }
        public bool AutorotateToPortraitUpsideDown { get; set; }
        public bool AutorotateToLandscapeLeft { get; set; }
        public bool AutorotateToLandscapeRight { get; set; }
        public bool SystemAllowsAutorotation() => true;
        public int SleepTimeout { get; set; }
        public bool TouchKeyboardSupported => false;
        public bool TouchKeyboardVisible => false;
        public string ProductName => "Quillrun";
        public string Version => "0";
        public string Clipboard { get; set; } = "";
        public void OpenUrl(string url) { }
        public void Quit() { }
        public void StartTextInput(Rect fieldInScreenPixels) { }
        public void StopTextInput() { }
    }
}
