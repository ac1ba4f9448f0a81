/*
 * Turns a culture into an English language name. The two-letter ISO code is looked up in a fixed
 * table, except for Chinese, where that code cannot tell the two scripts apart and the culture's
 * parent chain is searched instead. Nothing here changes after start-up, so calls do not affect
 * each other.
 */
using System.Globalization;

namespace Quillrun.Engine;

/// <summary>The English name by which the device reports its language ("French", "ChineseSimplified", "Unknown").</summary>
public static class DeviceLanguage
{
    /// <summary>
    /// Several codes may share a name: "iw" gives the same result as "he", and "nb" and "nn" the
    /// same as "no".
    /// </summary>
    private static readonly Dictionary<string, string> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English",
        ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["iw"] = "Hebrew", ["hi"] = "Hindi", ["hu"] = "Hungarian",
        ["is"] = "Icelandic", ["id"] = "Indonesian", ["in"] = "Indonesian", ["it"] = "Italian", ["ja"] = "Japanese",
        ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian", ["no"] = "Norwegian", ["nb"] = "Norwegian",
        ["nn"] = "Norwegian", ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian",
        ["sr"] = "SerboCroatian", ["hr"] = "SerboCroatian", ["bs"] = "SerboCroatian", ["sh"] = "SerboCroatian",
        ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai",
        ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
    };

    public static string EnglishNameOf(CultureInfo culture)
    {
        var code = culture.TwoLetterISOLanguageName;
        if (code == "zh") return ChineseOf(culture);
        return ByIsoCode.GetValueOrDefault(code, "Unknown");
    }

    private static string ChineseOf(CultureInfo culture)
    {
        // Climbs from specific to general: "zh-Hant-TW" matches nothing itself, but its parent
        // "zh-Hant" does. The invariant culture is its own parent, so the loop must stop there.
        for (var c = culture; !c.Equals(CultureInfo.InvariantCulture); c = c.Parent)
        {
            if (c.Name is "zh-Hans" or "zh-CN" or "zh-SG") return "ChineseSimplified";
            if (c.Name is "zh-Hant" or "zh-TW" or "zh-HK" or "zh-MO") return "ChineseTraditional";
        }
        // Plain "zh" ends here, naming neither script.
        return "Chinese";
    }
}
