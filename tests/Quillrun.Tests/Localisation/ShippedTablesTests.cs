/*
 * Checks that the shipped language tables, LangNames.json and the keys used by the app agree with
 * one another. LangNames must list the same languages as the folder holds, each table's LANGUAGE
 * text must equal its name there, and English must hold the keys in CodeKeys and those a pattern
 * finds in the source. The source scan needs the repository around the test binaries, not just the
 * copied output.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Quillrun.Engine;

namespace Quillrun.Tests.Localisation;

/// <summary>
/// The language tables the app ships, read from the same copied files the executable reads. Key order
/// and "VALUE" markers against English are checked by <see cref="LanguageTableShapeTests"/>.
/// </summary>
public partial class ShippedTablesTests
{
    /// <summary>The keys that code looks up by name; the timer action families are checked by the shape test.</summary>
    private static readonly string[] CodeKeys =
    [
        "ALERT_CATLOOKUP_NOGAMEID", "ALERT_DELETE_ICON", "ALERT_NETWORK_ERROR", "ALERT_RESETDATA",
        "ALERT_SCREENLOCK_BODY_1", "ALERT_SCREENLOCK_BODY_2", "ALERT_SPLIT_TOOSMALL", "ALERT_SRDC_NODATA",
        "ALERT_UNSAVED_BESTS", "ALERT_UNSAVED_BESTS_PLURAL", "ALERT_UNSAVED_PB", "ALERT_UPDATED", "ALERT_WARNING",
        "ALERT_WELCOME", "ALERT_WELCOME_BODY_1", "ALERT_WELCOME_BODY_2", "BUTTON_CANCEL", "BUTTON_DELETE", "BUTTON_OK",
        "CAT_COUNT", "CAT_COUNT_PLURAL", "CATEGORY_TITLE_PLACEHOLDER", "CATPICKER_CATEGORY", "CATPICKER_CATTYPE",
        "CATPICKER_FULLGAMECAT", "CATPICKER_LEVEL", "GAME_COUNT", "GAME_COUNT_PLURAL", "LANGUAGE", "OVERRIDE_FULL",
        "OVERRIDE_STATUSBAR", "PLACEHOLDER_CAT_NAME", "PLACEHOLDER_GAME_NAME", "PLACEHOLDER_SEG_NAME", "RUN_COUNT",
        "RUN_COUNT_PLURAL", "SETTING_AUTOMATIC", "SPLITSIO_PROMPT_ALL", "SPLITSIO_PROMPT_NEVER", "SPLITSIO_PROMPT_PB",
        "SYMBOL_HOURS", "SYMBOL_MILLISECONDS", "SYMBOL_MINUTES", "SYMBOL_SECONDS", "TIME_HUNDREDTHS",
        "TIME_MILLISECONDS", "TIME_SECONDS", "TIME_TENTHS", "TIMER_BESTPOSSIBLE", "TIMER_CONGRATS_BEST_SEGS",
        "TIMER_CONGRATS_BEST_SEGS_PLURAL", "TIMER_CONGRATS_PB", "TIMER_CONGRATS_RUNS", "TIMER_CONGRATS_RUNS_PLURAL",
        "TIMER_MENU_HINT", "TIMER_SUMOFBEST",
    ];

    private static readonly string LocalisationFolder = Path.Combine(new DirectoryTextAssets().Root, "Localisation");

    /// <summary>
    /// Maps each language's English name, which is also its table's file name, to the name it has
    /// for itself. ToDictionary throws on a repeated name, so a language listed twice fails here.
    /// </summary>
    private static Dictionary<string, string> LangNames()
    {
        var path = Path.Combine(LocalisationFolder, "LangNames.json");
        Assert.True(File.Exists(path), "LangNames.json is not in the output's Assets/Localisation");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }

    /// <summary>A table's items in file order; a repeated key fails, since the app would keep only one.</summary>
    private static Dictionary<string, string> Table(string englishName)
    {
        var path = Path.Combine(LocalisationFolder, englishName + ".json");
        Assert.True(File.Exists(path), $"{englishName}.json is listed in LangNames but not shipped");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var table = new Dictionary<string, string>();
        foreach (var item in doc.RootElement.GetProperty("items").EnumerateArray())
        {
            var key = item.GetProperty("key").GetString()!;
            // TryAdd returns false and keeps the first text when the key is already there, which
            // turns a repeat into a failure that names the key.
            Assert.True(table.TryAdd(key, item.GetProperty("value").GetString()!), $"{englishName}: key {key} occurs twice");
        }
        return table;
    }

    public static TheoryData<string> ListedLanguages() => new(LangNames().Keys);

    [Fact]
    public void The_names_table_lists_exactly_the_shipped_tables_English_among_them()
    {
        // LangNames.json sits among the tables but is the list itself, so it is left out. Both
        // sides are sorted because GetFiles promises no order. A table without an entry fails just
        // as an entry without a table does.
        var shipped = Directory.GetFiles(LocalisationFolder, "*.json")
            .Select(Path.GetFileNameWithoutExtension)
            .Where(name => name != "LangNames");
        Assert.Equal(shipped.Order(), LangNames().Keys.Order());
        Assert.Contains("English", LangNames().Keys);
    }

    /// <summary>The settings screen finds the current language in its list by this text.</summary>
    [Theory]
    [MemberData(nameof(ListedLanguages))]
    public void Every_table_names_its_language_as_the_names_table_does(string englishName) =>
        Assert.Equal(LangNames()[englishName], Table(englishName)["LANGUAGE"]);

    [Fact]
    public void English_holds_every_key_the_code_looks_up()
    {
        var english = Table("English");
        // A key can be in CodeKeys and in the source too; Distinct makes a missing one appear once
        // in the failure.
        var missing = CodeKeys.Concat(KeysNamedInSource()).Distinct().Where(key => !english.ContainsKey(key));
        Assert.Empty(missing);
    }

    /// <summary>Keys written out in the app's source: looked up directly or set on a label.</summary>
    private static IEnumerable<string> KeysNamedInSource()
    {
        // Climbs from the output folder to the nearest folder that holds Quillrun.slnx. Above the
        // root of the drive Parent is null, which ends the loop and fails the assertion below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quillrun.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Directory.EnumerateFiles(Path.Combine(dir.FullName, "src", "Quillrun"), "*.cs", SearchOption.AllDirectories)
            .Where(file => !file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .SelectMany(file => KeyLiteral().Matches(File.ReadAllText(file)))
            .Select(match => match.Groups[1].Value);
    }

    /// <summary>
    /// Captures the key in group 1, so both GetString("BUTTON_OK") and TextTag = "BUTTON_OK" give
    /// BUTTON_OK. Only a literal of capitals, digits and underscores directly after the opening
    /// part is found; a key passed in a variable has to be listed in CodeKeys to be checked. A
    /// literal that is only the first part of a joined key would be captured as if it were the
    /// whole key.
    /// </summary>
    [GeneratedRegex("""(?:GetString\(|TextTag\s*=\s*)"([A-Z0-9_]+)"\)?""")]
    private static partial Regex KeyLiteral();
}
