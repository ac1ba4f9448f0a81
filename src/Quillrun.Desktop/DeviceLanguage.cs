using System.Globalization;

namespace Quillrun.Desktop;

/// <summary>The operating system's UI culture as one of the English language names the app knows.</summary>
public static class DeviceLanguage
{
    public const string Unknown = "Unknown";

    private static readonly Dictionary<string, string> ByLanguageCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian",
        ["bg"] = "Bulgarian", ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish",
        ["nl"] = "Dutch", ["en"] = "English", ["et"] = "Estonian", ["fo"] = "Faroese",
        ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German", ["el"] = "Greek",
        ["he"] = "Hebrew", ["iw"] = "Hebrew", ["hi"] = "Hindi", ["hu"] = "Hungarian",
        ["is"] = "Icelandic", ["id"] = "Indonesian", ["in"] = "Indonesian", ["it"] = "Italian",
        ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian",
        ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian", ["pl"] = "Polish",
        ["pt"] = "Portuguese", ["ro"] = "Romanian", ["mo"] = "Romanian", ["ru"] = "Russian",
        ["sr"] = "SerboCroatian", ["hr"] = "SerboCroatian", ["bs"] = "SerboCroatian", ["sh"] = "SerboCroatian",
        ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish",
        ["th"] = "Thai", ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
    };

    /// <summary>Regions that write Chinese in the traditional script when the culture names no script.</summary>
    private static readonly HashSet<string> TraditionalRegions = new(StringComparer.OrdinalIgnoreCase) { "TW", "HK", "MO" };

    public static string FromCulture(CultureInfo culture) => FromCulture(culture.Name);

    /// <param name="name">A culture name such as "fr-CA", "zh-Hant-TW" or a POSIX locale such as "pt_BR.UTF-8".</param>
    public static string FromCulture(string name)
    {
        var subtags = name.Split('.', '@')[0].Split(['-', '_'], StringSplitOptions.RemoveEmptyEntries);
        if (subtags.Length == 0) return Unknown;
        if (subtags[0].Equals("zh", StringComparison.OrdinalIgnoreCase))
            return IsTraditionalChinese(subtags[1..]) ? "ChineseTraditional" : "ChineseSimplified";
        return ByLanguageCode.GetValueOrDefault(subtags[0], Unknown);
    }

    /// <summary>A script subtag decides; without one the region does.</summary>
    private static bool IsTraditionalChinese(string[] subtags)
    {
        var script = subtags.FirstOrDefault(tag => tag.Length == 4);
        return script is not null
            ? script.Equals("Hant", StringComparison.OrdinalIgnoreCase)
            : subtags.Any(TraditionalRegions.Contains);
    }
}
