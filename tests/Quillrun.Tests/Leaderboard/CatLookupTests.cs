/*
 * Tests the category look-up from end to end: a fake server answers for game g1, the picker builds
 * its rows from that answer, and Done or Back decides whether the choices reach the category. A
 * typical test calls Serve first, which registers the answer and seeds the stored game, then
 * OpenFromCatRow, which starts the app on the same directory and waits for the picker. After that
 * it makes choices by their labels and compares the rows, the composed title and the ids.
 * OpenCatPicker is null once the picker has closed.
 */
using System.Text.Json.Nodes;
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Leaderboard.LeaderboardJson;
using static Quillrun.Tests.Leaderboard.LookupHarness;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Leaderboard;

public sealed class CatLookupTests : LeaderboardTest
{

    /// <summary>A game linked to "g1" whose one category holds <paramref name="link"/>'s ids, served as <paramref name="detail"/>.</summary>
    private void Serve(JsonObject detail, Action<UserDataCategory>? link = null, bool withCategory = true)
    {
        // The answer is registered for the id g1, which must equal the srdcGameID set below, or
        // the look-up would ask for a different target.
        Server.Json(FakeLeaderboard.DetailTarget("g1"), Data(detail));
        Seed(Dir.Path, data =>
        {
            data.hasSeenScreenlockWarning = true;
            var game = withCategory ? Game("Bean Quest", 0, "Old name") : Game("Bean Quest");
            game.srdcGameID = "g1";
            // The callback changes the category before it is seeded, so its ids are there when the
            // app loads. Without a category there is nothing to link and the callback is skipped.
            if (withCategory) link?.Invoke(game.categories[0]);
            data.games.Add(game);
        });
    }

    /// <summary>The category row's look-up, answered.</summary>
    private HeadlessHost OpenFromCatRow()
    {
        // Serve has to run before this, since the app starts on the seeded directory. The answer
        // is awaited because the picker's rows are built from it.
        var host = EditCats(Dir.Path, Server);
        host.LookUpCategory();
        host.AwaitAnswer();
        Assert.NotNull(OpenCatPicker);
        return host;
    }

    /// <summary>
    /// The title doubles as a placeholder: italic marks the text shown when nothing is chosen, and
    /// a composed name is upright.
    /// </summary>
    private static void AssertTitle(string shown, bool italic = false)
    {
        Assert.Equal(shown, OpenCatPicker!.TitleText.Value);
        Assert.Equal(italic, OpenCatPicker!.TitleText.Italic);
    }

    private static void Done(HeadlessHost host) => host.Tap(OpenCatPicker!.Owner.FindChild("DoneButton")!);

    /// <summary>
    /// A game with one kind of category skips the run type question and starts at that kind. With
    /// neither kind, a Category row still appears.
    /// </summary>
    public static TheoryData<string, string[]> Shapes => new()
    {
        { "full-game categories only", ["Category: "] },
        { "levels only", ["Level: "] },
        { "both", ["Run type: "] },
        { "neither", ["Category: "] },
    };

    private static JsonObject Shape(string name) => name switch
    {
        "full-game categories only" => FullGameCategoriesOnly(),
        "levels only" => LevelsOnly(),
        "both" => FullGame(),
        _ => Game("g1", "Bean Quest"),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_first_row_follows_the_game_shape_and_nothing_is_chosen(string shape, string[] rows)
    {
        Serve(Shape(shape));
        using var host = OpenFromCatRow();

        Assert.Equal(rows, OpenCatPicker!.Shown());
        Assert.Equal("Bean Quest", OpenCatPicker!.SubtitleText.Value);
        AssertTitle("No category chosen", italic: true);
        // The empty option is there even when the game offers nothing to pick; choosing it is how
        // a choice is taken back.
        if (shape == "neither") Assert.Equal([""], OpenCatPicker!.Rows.Single().CatDropdown.Options);
        if (shape == "both") Assert.Equal(["", "Full game", "Level"], OpenCatPicker!.Rows.Single().CatDropdown.Options);
    }

    [Fact]
    public void Full_game_choices_compose_the_name_and_Done_stores_it_with_the_ids()
    {
        Serve(FullGame());
        // The block ends the first app before a second one starts on the same directory, so the
        // asserts after it read what was saved and not what was in memory.
        using (var host = OpenFromCatRow())
        {
            var picker = OpenCatPicker!;
            // Choices reveal further rows, so the order matters: Category appears after the run
            // type, and Platform and Version after the category.
            host.Choose(picker.Row("Run type"), "Full game");
            Assert.Equal(["Run type: Full game", "Category: "], picker.Shown());
            host.Choose(picker.Row("Category"), "Any%");
            AssertTitle("Any%");
            Assert.Equal(["Run type: Full game", "Category: Any%", "Platform: ", "Version: "], picker.Shown());
            host.Choose(picker.Row("Platform"), "PC");
            host.Choose(picker.Row("Version"), "1.0");
            AssertTitle("Any% (PC, 1.0)");

            Done(host);

            Assert.Null(OpenCatPicker);
            Assert.Equal("Any% (PC, 1.0)", CatRow().CatNameInputField.Value);
            // Done closes the picker and fills the edited row; the panel's own Save comes after
            // it, and the restart below relies on both.
            host.Tap(Manager.CatsPanel.FooterPanel.FindChild("SaveButton")!);
        }
        using var again = Start(Dir.Path);
        var cat = Store.Userdata.games[0].categories[0];
        Assert.Equal(("Any% (PC, 1.0)", "any", ""), (cat.name, cat.srdcCatId, cat.srdcLevelId));
        // The map goes from sub-category id to value id, not from label to label: PC is stored as
        // pc and 1.0 as v10.
        Assert.Equal(new Dictionary<string, string> { ["platform"] = "pc", ["version"] = "v10" }, cat.srdcSubCatIds);
    }

    [Fact]
    public void Level_choices_compose_level_then_category_then_values()
    {
        Serve(FullGame());
        using var host = OpenFromCatRow();
        var picker = OpenCatPicker!;

        host.Choose(picker.Row("Run type"), "Level");
        Assert.Equal(["Run type: Level", "Level: "], picker.Shown());
        host.Choose(picker.Row("Level"), "World 1");
        // A level by itself already makes a title; the category is then added after a dash and the
        // values in brackets.
        AssertTitle("World 1");
        host.Choose(picker.Row("Category"), "Any%");
        AssertTitle("World 1 - Any%");
        host.Choose(picker.Row("Glitches"), "Unrestricted");
        AssertTitle("World 1 - Any% (Unrestricted)");
        Done(host);

        var cat = CatRow().UserDataCategory;
        // Any% exists twice in this game, as any for full runs and lany for levels, so the id
        // shows that the level's own category was taken.
        Assert.Equal(("World 1 - Any% (Unrestricted)", "lany", "w1"), (cat.name, cat.srdcCatId, cat.srdcLevelId));
        Assert.Equal(new Dictionary<string, string> { ["glitch"] = "ug" }, cat.srdcSubCatIds);
    }

    [Fact]
    public void A_choice_clears_what_depends_on_it_and_keeps_the_rest()
    {
        Serve(FullGame());
        using var host = OpenFromCatRow();
        var picker = OpenCatPicker!;
        host.Choose(picker.Row("Run type"), "Full game");
        host.Choose(picker.Row("Category"), "Any%");
        host.Choose(picker.Row("Platform"), "PC");
        host.Choose(picker.Row("Version"), "1.1");
        Assert.Equal("PC", picker.Row("Platform").CatDropdown.Options[picker.Row("Platform").CatDropdown.Value]);

        // Choosing the empty option removes that one value, so Any% (PC, 1.1) becomes Any% (1.1).
        host.Choose(picker.Row("Platform"), "");
        AssertTitle("Any% (1.1)");
        host.Choose(picker.Row("Platform"), "Console");
        // Both categories have a Platform row, yet the value Console is cleared with the change of
        // category. The Version row goes, since 100% does not have one.
        host.Choose(picker.Row("Category"), "100%");
        Assert.Equal(["Run type: Full game", "Category: 100%", "Platform: "], picker.Shown());
        AssertTitle("100%");

        host.Choose(picker.Row("Run type"), "Level");
        host.Choose(picker.Row("Level"), "World 1");
        host.Choose(picker.Row("Category"), "Any%");
        host.Choose(picker.Row("Glitches"), "No major glitches");
        // A new level clears the category below it, and the Glitches row with it, while the run
        // type above stays.
        host.Choose(picker.Row("Level"), "World 2");
        Assert.Equal(["Run type: Level", "Level: World 2", "Category: "], picker.Shown());
        Done(host);

        var cat = CatRow().UserDataCategory;
        // With no value chosen the map is null, not an empty dictionary.
        Assert.Equal(("World 2", "", "w2", (Dictionary<string, string>?)null), (cat.name, cat.srdcCatId, cat.srdcLevelId, cat.srdcSubCatIds));
    }

    [Fact]
    public void Removing_every_value_hands_back_no_map_and_Done_with_nothing_chosen_an_empty_name()
    {
        // An old value starts out in the stored map, so a null at the end proves that Done
        // replaced the map and did not merely leave it unset.
        Serve(FullGameCategoriesOnly(), cat => cat.srdcSubCatIds = new() { ["platform"] = "old" });
        using var host = OpenFromCatRow();
        var picker = OpenCatPicker!;
        host.Choose(picker.Row("Category"), "Any%");
        host.Choose(picker.Row("Platform"), "PC");
        host.Choose(picker.Row("Platform"), "");
        host.Choose(picker.Row("Category"), "");
        AssertTitle("No category chosen", italic: true);

        Done(host);

        var cat = CatRow().UserDataCategory;
        // The placeholder title is display text and is not stored; the name becomes empty.
        Assert.Equal(("", "", (Dictionary<string, string>?)null), (cat.name, cat.srdcCatId, cat.srdcSubCatIds));
        Assert.Equal("", CatRow().CatNameInputField.Value);
    }

    /// <summary>
    /// The columns are category id, level id, sub-category ids, expected rows and title. The id
    /// gone matches no category, so the level stays and Category is blank. In the last case w9
    /// matches no level and nothing is chosen, although any and platform=pc fit this game by
    /// themselves.
    /// </summary>
    public static TheoryData<string, string, string, string[], string> StoredIds => new()
    {
        { "any", "", "platform=con", ["Run type: Full game", "Category: Any%", "Platform: Console", "Version: "], "Any% (Console)" },
        { "lany", "w1", "glitch=nmg", ["Run type: Level", "Level: World 1", "Category: Any%", "Glitches: No major glitches"], "World 1 - Any% (No major glitches)" },
        { "gone", "w2", "", ["Run type: Level", "Level: World 2", "Category: "], "World 2" },
        { "any", "w9", "platform=pc", ["Run type: "], "No category chosen" },
    };

    [Theory]
    [MemberData(nameof(StoredIds))]
    public void The_stored_ids_are_chosen_when_the_picker_opens_and_Back_keeps_them(string catId, string levelId, string subCats, string[] rows, string title)
    {
        // Turns platform=con into a map with one entry; empty text becomes null, for a category
        // with no stored values.
        var stored = subCats.Length == 0 ? null : subCats.Split(',').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        Serve(FullGame(), cat => (cat.srdcCatId, cat.srdcLevelId, cat.srdcSubCatIds) = (catId, levelId, stored));
        using var host = OpenFromCatRow();
        var picker = OpenCatPicker!;
        Assert.Equal(rows, picker.Shown());
        Assert.Equal(title, picker.TitleText.Value);

        // The choices end at 100% on PC, which none of the cases has stored, so unchanged ids
        // afterwards show that Back discarded them.
        host.Choose(picker.Row("Run type"), "Full game");
        host.Choose(picker.Row("Category"), "100%");
        host.Choose(picker.Row("Platform"), "PC");
        host.Tap(picker.Owner.FindChild("TitleBar/BackButton")!);

        Assert.Null(OpenCatPicker);
        var cat = CatRow().UserDataCategory;
        Assert.Equal(("Old name", catId, levelId), (cat.name, cat.srdcCatId, cat.srdcLevelId));
        // Null and an empty map count as equal here.
        Assert.Equal(stored ?? [], cat.srdcSubCatIds ?? []);
        Assert.Equal("Old name", CatRow().CatNameInputField.Value);
    }

    [Fact]
    public void A_stored_level_that_matches_nothing_shows_the_stored_category_without_its_sub_categories()
    {
        // This game has no levels, so the unmatched w9 does not block the category as it does in
        // the last StoredIds case. Any% is chosen, but its Platform row stays hidden.
        Serve(FullGameCategoriesOnly(), cat => (cat.srdcCatId, cat.srdcLevelId) = ("any", "w9"));
        using var host = OpenFromCatRow();

        Assert.Equal(["Category: Any%"], OpenCatPicker!.Shown());
        AssertTitle("Any%");
        host.PressBack();
        Assert.Null(OpenCatPicker);
        // Back keeps even the level id that matched nothing.
        Assert.Equal(("any", "w9"), (CatRow().UserDataCategory.srdcCatId, CatRow().UserDataCategory.srdcLevelId));
    }

    [Fact]
    public void The_game_row_names_its_first_category_and_makes_it_when_there_is_none()
    {
        // The game starts with no category, so the look-up from its row has to create one to hold
        // the result.
        Serve(FullGameCategoriesOnly(), withCategory: false);
        using var host = EditGames(Dir.Path, Server);

        host.LookUpFirstCategory();
        host.AwaitAnswer();
        host.Choose(OpenCatPicker!.Row("Category"), "100%");
        host.Choose(OpenCatPicker!.Row("Platform"), "Console");
        Done(host);

        var cat = Assert.Single(GameRow().UserDataGame.categories);
        Assert.Equal(("100% (Console)", "hundred"), (cat.name, cat.srdcCatId));
        Assert.Equal("100% (Console)", GameRow().QuickstartPanel.CatNameInputField!.Value);
        Assert.Equal("1 category", GameRow().CatCountText.Value);

        // The second look-up opens on the ids the first one stored and overwrites the same
        // category, so there is still a single one at the end.
        host.LookUpFirstCategory();
        host.AwaitAnswer();
        Assert.Equal(["Category: 100%", "Platform: Console"], OpenCatPicker!.Shown());
        host.Choose(OpenCatPicker!.Row("Category"), "Any%");
        Done(host);
        Assert.Equal("Any%", Assert.Single(GameRow().UserDataGame.categories).name);
    }
}
