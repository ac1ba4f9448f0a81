using System.Text.Json;
using Quillrun.Engine;

namespace Quillrun.Tests.Localisation;

/// <summary>Log lines kept for assertions.</summary>
public sealed class RecordingLog : ILog
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }

    public void Write(string line) { lock (_lines) _lines.Add(line); }
}

/// <summary>Text assets held in memory, addressed by their exact path.</summary>
public sealed class MemoryTextAssets : ITextAssets
{
    public Dictionary<string, string> Assets { get; } = new();

    public string? Read(string path) => Assets.GetValueOrDefault(path);

    /// <summary>Adds a language table in the shipped shape.</summary>
    public MemoryTextAssets Table(string englishName, params (string key, string value)[] items)
    {
        Assets["Localisation/" + englishName] = JsonSerializer.Serialize(new { items = items.Select(i => new { i.key, i.value }) });
        return this;
    }

    public MemoryTextAssets Names(params (string english, string native)[] languages)
    {
        Assets["Localisation/LangNames"] = JsonSerializer.Serialize(languages.ToDictionary(l => l.english, l => l.native));
        return this;
    }
}

/// <summary>The text assets the app ships, read from the Assets folder copied beside the test assembly.</summary>
public sealed class ShippedTextAssets : ITextAssets
{
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Assets");

    public string? Read(string path)
    {
        var file = Path.Combine(Folder, path);
        var dir = Path.GetDirectoryName(file)!;
        if (File.Exists(file)) return File.ReadAllText(file);
        if (!Directory.Exists(dir)) return null;
        var withExtension = Directory.GetFiles(dir, Path.GetFileName(file) + ".*").FirstOrDefault();
        return withExtension is null ? null : File.ReadAllText(withExtension);
    }
}

/// <summary>A device whose language a test chooses; the text manager reads nothing else of it.</summary>
public sealed class FakeDevice(string languageEnglishName) : IDevice
{
    public string LanguageEnglishName { get; } = languageEnglishName;
    public DeviceOrientation Orientation => DeviceOrientation.Portrait;
    public bool AutorotateToPortrait { get; set; }
    public bool AutorotateToPortraitUpsideDown { get; set; }
    public bool AutorotateToLandscapeLeft { get; set; }
    public bool AutorotateToLandscapeRight { get; set; }
    public bool SystemAllowsAutorotation() => true;
    public int SleepTimeout { get; set; } = Engine.SleepTimeout.SystemSetting;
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

public sealed class FakePlatform(ITextAssets textAssets, string deviceLanguage, ILog log) : IPlatform
{
    public IDevice Device { get; } = new FakeDevice(deviceLanguage);
    public ITextAssets TextAssets { get; } = textAssets;
    public ILog Log { get; } = log;
    public IClock Clock { get; } = new ManualClock();
    public IStorage Storage => throw new NotSupportedException();
    public IHttp Http => throw new NotSupportedException();
    public IGallery Gallery => throw new NotSupportedException();
}

/// <summary>
/// A live scene holding the text manager and the screen manager, plus whatever labels a test adds
/// before the creation step. Disposing forgets both singletons.
/// </summary>
public sealed class LocalisationScene : IDisposable
{
    public RecordingLog Log { get; } = new();
    public Scene Scene { get; }
    public TextManager Texts { get; }
    public ScreenManager Screens { get; }

    public LocalisationScene(ITextAssets assets, string deviceLanguage = "English", Action<SceneObject>? buildBeforeStart = null)
    {
        Scene = new Scene(Log);
        var managers = new SceneObject("Managers", Scene.Root);
        Texts = managers.AddComponent(new TextManager { Platform = new FakePlatform(assets, deviceLanguage, Log) });
        Screens = managers.AddComponent(new ScreenManager());
        buildBeforeStart?.Invoke(Scene.Root);
        Scene.Lifecycle.Begin();
    }

    public static Text AddLabel(SceneObject parent, string tag, string name = "Label")
    {
        var obj = new SceneObject(name, parent);
        var text = obj.AddComponent<Text>();
        obj.AddComponent(new LocalisedText { TextTag = tag });
        return text;
    }

    public void Dispose()
    {
        TextManager.ClearInstance();
        ScreenManager.ClearInstance();
    }
}
