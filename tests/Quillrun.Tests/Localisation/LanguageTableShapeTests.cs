/*
 * Compares each language table listed in LangNames.json with the English one, and checks that
 * English covers the timer actions and that three text assets have content. Languages supplies the
 * names for the theory and Table reads one file into key and text pairs. The files come from the
 * Assets folder beside the test binaries, so the build must have copied them there.
 */
using System.Text.Json;
using Quillrun.Engine;

namespace Quillrun.Tests.Localisation;

/// <summary>The shape of the shipped language tables and text assets, read from the copied output folder.</summary>
public class LanguageTableShapeTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>The timer actions, by name: each has a menu label and a hint in every table.</summary>
    private static readonly string[] TimerActions =
        ["Start", "Split", "Pause", "Unsplit", "Reset", "Resume", "Save", "Finish", "Discard", "Skip"];

    /// <summary>
    /// Returns a list rather than a dictionary, so file order and repeated keys survive for the
    /// comparison. ToList must run before the document is disposed, as the query reads from it.
    /// </summary>
    private static List<(string key, string value)> Table(string englishName)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "Localisation", englishName + ".json")));
        return doc.RootElement.GetProperty("items").EnumerateArray()
            .Select(item => (item.GetProperty("key").GetString()!, item.GetProperty("value").GetString()!))
            .ToList();
    }

    public static TheoryData<string> Languages()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "Localisation", "LangNames.json")));
        return new(doc.RootElement.EnumerateObject().Select(language => language.Name));
    }

    /// <summary>
    /// Splitting gives one piece more than there are markers: "VALUE of VALUE" gives three pieces,
    /// so 2. The match is case-sensitive and also counts VALUE inside a longer word.
    /// </summary>
    private static int Markers(string text) => text.Split("VALUE").Length - 1;

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_table_follows_English_key_by_key_with_a_text_and_the_same_VALUE_markers(string englishName)
    {
        var english = Table("English");
        var table = Table(englishName);

        // This must come before the loop: Zip pairs by position and stops at the shorter list, so
        // it would miss extra keys and pair texts of different ones.
        Assert.Equal(english.Select(e => e.key), table.Select(t => t.key));
        foreach (var ((key, englishText), (_, text)) in english.Zip(table))
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"{englishName}: {key} has no text");
            Assert.True(Markers(englishText) == Markers(text), $"{englishName}: {key} has {Markers(text)} VALUE markers, English {Markers(englishText)}");
        }
    }

    [Fact]
    public void English_labels_and_hints_every_timer_action()
    {
        var keys = Table("English").Select(e => e.key).ToHashSet();
        // Each action needs two keys, for example TIMER_BUTTON_START and TIMER_BUTTON_HINT_START.
        // Checking English is enough, as the theory above holds the other tables to its keys.
        var missing = TimerActions
            .SelectMany(action => new[] { "TIMER_BUTTON_", "TIMER_BUTTON_HINT_" }.Select(family => family + action.ToUpperInvariant()))
            .Where(key => !keys.Contains(key));
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("changelist")]
    [InlineData("credits")]
    [InlineData("faq")]
    public void A_text_asset_ships_with_text(string name)
    {
        var text = new DirectoryTextAssets(Assets).Read(name);
        Assert.False(string.IsNullOrWhiteSpace(text), $"the text asset {name} is missing or empty");
    }
}
