using System.Text.Json;
using System.Text.Json.Serialization;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The current language's strings and the table of available languages, loaded from the shipped text
/// assets "Localisation/&lt;English name&gt;" and "Localisation/LangNames".
/// </summary>
public sealed class TextManager : Singleton<TextManager>
{
    private const string LangNamesPath = "Localisation/LangNames";

    private readonly Dictionary<string, string> _stringsDict = new(StringComparer.Ordinal);
    // Read when first asked for: only the language setting shows them.
    private OrderedDictionary<string, string>? _langNamesDict;
    private readonly string _fallbackLangName = "English";

    private ILog Log => Platform.Log;
    private string DeviceLanguage => Platform.Device.LanguageEnglishName;

    protected override void AwakeInstance() => LoadInitialTables();

    /// <summary>The creation step: the device language's strings, else English's, so that an alert shown during the load reads as text.</summary>
    private void LoadInitialTables()
    {
        Log.Write("system language: " + DeviceLanguage);
        _stringsDict.Clear();
        _langNamesDict = null;
        if (!LoadLanguage(DeviceLanguage)) LoadLanguage(_fallbackLangName);
    }

    private OrderedDictionary<string, string> LangNames => _langNamesDict ??= LoadLanguageNames();

    /// <summary>Switches to <paramref name="langName"/> (empty: the device's language; no table: English) and refreshes every label.</summary>
    public void SwitchLanguage(string langName)
    {
        if (string.IsNullOrEmpty(langName)) langName = DeviceLanguage;
        if (!LoadLanguage(langName)) LoadLanguage(_fallbackLangName);
        this.FindServices()?.Screens?.InitTimeSymbolStrings();
        foreach (var label in AllLabels()) label.InitString();
    }

    /// <summary>The text of <paramref name="tag"/>; a missing key shows as the key and "?", an empty text as the key.</summary>
    public string GetString(string tag)
    {
        if (!_stringsDict.TryGetValue(tag, out var text)) return tag + "?";
        return text.Length > 0 ? text : tag;
    }

    /// <summary>The settings screen's list: the "automatic" entry, then every language's own name in table order.</summary>
    public List<string> GetLanguages()
    {
        var languages = new List<string>(LangNames.Count + 1) { GetString("SETTING_AUTOMATIC") };
        languages.AddRange(LangNames.Values);
        return languages;
    }

    /// <summary>The English name of the language whose own name is <paramref name="nativeLangName"/>, or null.</summary>
    public string? GetEnglishLanguageName(string nativeLangName)
    {
        foreach (var (english, native) in LangNames)
            if (native == nativeLangName) return english;
        return null;
    }

    /// <summary>Every label of the scene, hidden ones included, so that each shows the new language when it appears.</summary>
    private List<LocalisedText> AllLabels() =>
        IsAttached && Owner.Scene is { } scene
            ? scene.Root.GetComponentsInChildren<LocalisedText>(includeInactive: true)
            : [];

    /// <summary>Replaces the strings with the table of <paramref name="langName"/>; false leaves the strings as they were.</summary>
    private bool LoadLanguage(string langName)
    {
        if (ReadTable(langName) is not { } table) return false;
        _stringsDict.Clear();
        foreach (var (key, value) in table) _stringsDict[key] = value;
        return true;
    }

    /// <summary>The unit symbols of the current language and of every listed one, so that a time shown in any reads back.</summary>
    public List<TimeSymbols> TimeSymbolsOfEveryLanguage()
    {
        var all = new List<TimeSymbols> { SymbolsOf(_stringsDict) };
        foreach (var english in LangNames.Keys)
            if (ReadTable(english) is { } table) all.Add(SymbolsOf(table));
        return all;
    }

    private static TimeSymbols SymbolsOf(Dictionary<string, string> table) => new(
        table.GetValueOrDefault("SYMBOL_HOURS", ""), table.GetValueOrDefault("SYMBOL_MINUTES", ""),
        table.GetValueOrDefault("SYMBOL_SECONDS", ""), table.GetValueOrDefault("SYMBOL_MILLISECONDS", ""));

    /// <summary>The texts of <paramref name="langName"/>'s table by key, or null when it has none that can be read.</summary>
    private Dictionary<string, string>? ReadTable(string langName)
    {
        // Names come from the device and the user data file: only plain names address a table.
        if (langName.Length == 0 || !langName.All(char.IsAsciiLetter)) return null;
        var path = "Localisation/" + langName;
        var text = Platform.TextAssets.Read(path);
        if (text is null) return null;

        LocalizationData? data;
        try
        {
            data = JsonSerializer.Deserialize(text, LocalizationJsonContext.Default.LocalizationData);
        }
        catch (JsonException e)
        {
            Log.Write($"invalid language table {path}: {e.Message}");
            return null;
        }
        if (data?.items is null)
        {
            Log.Write($"invalid language table {path}: no items");
            return null;
        }

        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in data.items)
        {
            if (item?.key is null) continue;
            if (!table.TryAdd(item.key, item.value ?? "")) Log.Write($"duplicate key {item.key} in {path}");
        }
        return table;
    }

    private OrderedDictionary<string, string> LoadLanguageNames()
    {
        var names = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        var text = Platform.TextAssets.Read(LangNamesPath);
        if (text is null)
        {
            Log.Write("missing " + LangNamesPath);
            return names;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            foreach (var language in doc.RootElement.EnumerateObject())
                if (language.Value.ValueKind == JsonValueKind.String) names.TryAdd(language.Name, language.Value.GetString()!);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Write($"invalid {LangNamesPath}: {e.Message}");
        }
        return names;
    }
}

/// <summary>The shape of a language table asset.</summary>
public sealed class LocalizationData
{
    public List<LocalizationItem?>? items;
}

public sealed class LocalizationItem
{
    public string? key;
    public string? value;
}

[JsonSerializable(typeof(LocalizationData))]
[JsonSourceGenerationOptions(IncludeFields = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
internal sealed partial class LocalizationJsonContext : JsonSerializerContext;
