/*
 * Checks how SRDCGame turns a leaderboard game object into full-game categories, levels with their
 * own per-level categories, and sub-categories placed on the categories they apply to. Most tests
 * adjust JSON from the LeaderboardJson helpers, pass it through Build and compare the flattened
 * Dump lines, so one expected list covers names, ids, order and placement together. Others compare
 * the log lines written while building, or expect a FormatException for an object that can't be
 * used.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillrun.Engine;
using static Quillrun.Tests.Leaderboard.LeaderboardJson;

namespace Quillrun.Tests.Leaderboard;

public class SRDCGameTests
{
    /// <summary>
    /// Writes the node out and parses it again, because the constructor takes a JsonElement. The
    /// document is disposed on return, so the tests also depend on the finished model reading
    /// nothing more from it.
    /// </summary>
    private static SRDCGame Build(JsonNode game, MemoryLog? log = null)
    {
        using var doc = JsonDocument.Parse(game.ToJsonString());
        return new SRDCGame(doc.RootElement, log);
    }

    /// <summary>
    /// Gives one line for a category, such as "100%(hundred) [Platform: pc=PC, con=Console]". Each
    /// sub-category adds one bracket, so a missing or misplaced one changes the line.
    /// </summary>
    private static string Dump(SRDCCategory c) =>
        c.Name + "(" + c.Id + ")" + string.Concat(c.SubCategories.Select(s => " [" + s.Name + ": " + string.Join(", ", s.Values.Select(v => v.Id + "=" + v.Name)) + "]"));

    /// <summary>The whole model as lines: full-game categories, then each level with its categories.</summary>
    private static List<string> Dump(SRDCGame game) =>
        game.Categories.Select(Dump)
            .Concat(game.Levels.SelectMany(l => new[] { "level " + l.Name + "(" + l.Id + ")" }.Concat(l.Categories.Select(c => "  " + Dump(c)))))
            .ToList();

    [Fact]
    public void Categories_go_by_type_and_sub_categories_by_scope_and_category()
    {
        var json = FullGame();
        var variables = json["variables"]!["data"]!.AsArray();
        // Of the six variables added here only w2only reaches the model. The others drop out for
        // the scope all-levels, a sub-category flag of false or null, a level w9 that the game
        // lacks, and a category "nope" that it lacks.
        variables.Add(Variable("diff", "Difficulty", "all-levels", null, [("e", "Easy")]));
        variables.Add(Variable("seed", "Seed", "full-game", null, [("s", "Set")], isSubcategory: false));
        variables.Add(Variable("route", "Route", "full-game", null, [("r", "Any")], isSubcategory: null));
        variables.Add(Variable("gone", "Gone level", "single-level", null, [("x", "X")], level: "w9"));
        variables.Add(Variable("gone2", "Gone category", "full-game", "nope", [("x", "X")]));
        // Names both a level and a category, so Speed must show under Any% of World 2 and not
        // under the same category in World 1.
        variables.Add(Variable("w2only", "Speed", "single-level", "lany", [("fast", "Fast")], level: "w2"));
        // The type is neither per-game nor per-level, so this category must appear nowhere in the
        // dump.
        json["categories"]!["data"]!.AsArray().Add(Category("odd", "Odd", "per-nothing"));

        var game = Build(json);

        Assert.Equal("Bean Quest", game.Name);
        Assert.Equal("g1", game.Id);
        Assert.Equal(
        [
            "Any%(any) [Platform: pc=PC, con=Console] [Version: v10=1.0, v11=1.1]",
            "100%(hundred) [Platform: pc=PC, con=Console]",
            "level World 1(w1)",
            "  Any%(lany) [Glitches: nmg=No major glitches, ug=Unrestricted]",
            "level World 2(w2)",
            "  Any%(lany) [Speed: fast=Fast]",
        ], Dump(game));
    }

    [Fact]
    public void Every_category_and_level_holds_objects_of_its_own()
    {
        var game = Build(FullGame());

        Assert.NotSame(game.Levels[0].Categories[0], game.Levels[1].Categories[0]);
        var anyPlatform = game.Categories[0].SubCategories[0];
        var hundredPlatform = game.Categories[1].SubCategories[0];
        Assert.NotSame(anyPlatform, hundredPlatform);
        // Platform applies to both full-game categories. Adding a third value under Any% must
        // leave the two values under 100% as they were, which a shared list would not.
        anyPlatform.Values.Add(new SRDCObject("Mobile", "mob"));
        Assert.Equal(2, hundredPlatform.Values.Count);
    }

    [Fact]
    public void Levels_come_before_categories_and_variables_whatever_the_member_order()
    {
        var ordered = FullGame();
        var reversed = new JsonObject();
        // Puts variables first and levels after categories, so a reader that placed each member as
        // it met it would find nothing to attach to. The clone is needed because a JsonNode can
        // have only one parent, and assigning one that already has a parent throws.
        foreach (var name in new[] { "variables", "categories", "levels", "assets", "names", "id" })
            reversed[name] = ordered[name]!.DeepClone();

        Assert.Equal(Dump(Build(ordered)), Dump(Build(reversed)));
    }

    [Fact]
    public void Per_level_categories_without_levels_are_dropped_and_missing_lists_stay_empty()
    {
        // The only category is per-level and the game has no levels to hold it, so the dump has no
        // lines at all.
        var perLevelOnly = Build(Game("g", "G").Detailed(categories: [Category("lany", "Any%", "per-level")]));
        var bare = Build(Game("g", "G", "https://x/tiny", "https://x/large"));

        Assert.Empty(Dump(perLevelOnly));
        Assert.Empty(bare.Categories);
        Assert.Empty(bare.Levels);
        Assert.Equal("https://x/tiny", bare.SmallIconURL);
        Assert.Equal("https://x/large", bare.LargeIconURL);
    }

    [Fact]
    public void Building_logs_every_placement()
    {
        var log = new MemoryLog();
        Build(FullGame(), log);

        // The lines follow the order of placement: levels, categories, then sub-categories. One
        // source entry can log several lines: Platform logs one for each full-game category, and
        // the per-level category one for each level.
        Assert.Equal(
        [
            "level: World 1(w1)",
            "level: World 2(w2)",
            "per-game cat: Any%(any)",
            "per-game cat: 100%(hundred)",
            "per-level cat: Any%(lany) [World 1(w1)]",
            "per-level cat: Any%(lany) [World 2(w2)]",
            "sub-category: Platform all full-game cats: Any%",
            "sub-category: Platform all full-game cats: 100%",
            "sub-category: Version specific full-game cat: Any%",
            "sub-category: Glitches all cats: Any% of level: World 1",
        ], log.Lines);
    }

    [Fact]
    public void A_level_sub_category_for_one_named_category_logs_it()
    {
        var log = new MemoryLog();
        Build(LevelsOnly().Detailed(variables: [Variable("s", "Speed", "single-level", "lany", [("f", "Fast")], level: "w2")]), log);
        // Sub-categories are placed last, so the line for the single variable is the final one in
        // the log.
        Assert.Equal("sub-category: Speed specific cat: Any% of level: World 2", log.Lines[^1]);
    }

    /// <summary>
    /// In order: no names, no assets, no small cover, no large cover, a name that is an object, a
    /// levels list that is an object instead of an array, and a root that is an array.
    /// </summary>
    public static TheoryData<string> Unbuildable => new()
    {
        """{"id":"g","assets":{"cover-tiny":{"uri":"a"},"cover-large":{"uri":"b"}}}""",
        """{"id":"g","names":{"international":"G"}}""",
        """{"id":"g","names":{"international":"G"},"assets":{"cover-large":{"uri":"b"}}}""",
        """{"id":"g","names":{"international":"G"},"assets":{"cover-tiny":{"uri":"a"}}}""",
        """{"id":"g","names":{"international":{"en":"G"}},"assets":{"cover-tiny":null,"cover-large":null}}""",
        """{"id":"g","names":{"international":"G"},"assets":{"cover-tiny":{},"cover-large":{}},"levels":{"data":{"id":"w1"}}}""",
        "[]",
    };

    [Theory]
    [MemberData(nameof(Unbuildable))]
    public void A_game_object_without_names_or_covers_or_with_members_of_the_wrong_kind_is_refused(string json)
    {
        using var doc = JsonDocument.Parse(json);
        // Assert.Throws accepts this exact exception type only, so a KeyNotFoundException or
        // InvalidOperationException escaping from the JsonElement calls would fail the test.
        Assert.Throws<FormatException>(() => new SRDCGame(doc.RootElement));
    }

    [Fact]
    public void Null_texts_are_absent_and_numbers_read_as_their_spelling()
    {
        var json = Game("g", "G");
        // A name that is present but null gives a null Name, unlike a missing names object, which
        // is refused. The numeric id 1234 is read as the text "1234".
        json["names"]!["international"] = null;
        json["id"] = 1234;
        var game = Build(json);
        Assert.Null(game.Name);
        Assert.Equal("1234", game.Id);
        Assert.Null(game.SmallIconURL);
    }
}
