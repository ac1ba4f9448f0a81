using System.Text.Json;
using Quillrun.Engine;

namespace Quillrun.Tests.Localisation;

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

/// <summary>
/// A live scene holding the text manager and the screen manager, plus whatever labels a test adds
/// before the creation step. Disposing forgets both singletons.
/// </summary>
public sealed class LocalisationScene : IDisposable
{
    public MemoryLog Log { get; } = new();
    public Scene Scene { get; }
    public TextManager Texts { get; }
    public ScreenManager Screens { get; }

    public LocalisationScene(ITextAssets assets, string deviceLanguage = "English", Action<SceneObject>? buildBeforeStart = null)
    {
        Scene = new Scene(Log);
        var managers = new SceneObject("Managers", Scene.Root);
        Texts = managers.AddComponent(new TextManager { Platform = PlatformOf(assets, deviceLanguage, Log) });
        Screens = managers.AddComponent(new ScreenManager());
        var services = Scene.Root.AddComponent(new AppServices { Platform = Texts.Platform, Texts = Texts, Screens = Screens });
        buildBeforeStart?.Invoke(Scene.Root);
        services.Store = Scene.Root.GetComponentsInChildren<UserDataController>().FirstOrDefault()!;
        Scene.Lifecycle.Begin();
    }

    /// <summary>The text manager reads the device language, the text assets and the log, nothing else.</summary>
    public static IPlatform PlatformOf(ITextAssets assets, string deviceLanguage, ILog log) =>
        new PlatformServices(new FakeDevice { LanguageEnglishName = deviceLanguage }, null!, assets, null!, new FakeGallery(), log, new ManualClock());

    public static Text AddLabel(SceneObject parent, string tag, string name = "Label")
    {
        var obj = new SceneObject(name, parent);
        var text = obj.AddComponent<Text>();
        obj.AddComponent(new LocalisedText { TextTag = tag });
        return text;
    }

    public void Dispose()
    {
        QuillrunApp.ClearInstances();
    }
}
