/*
 * Runs the headless app against a loop-back leaderboard and checks the game look-up from search to
 * pick: the rows and covers listed, what a pick or a cancel leaves in the record, and what becomes
 * of slow or failing covers. A test seeds the data directory and fills the server's answers before
 * it starts the app on them. LookUpGame sends the search and AwaitAnswer runs frames until the
 * overlay is gone. Row covers load after that, so tests that need them wait again with StepUntil.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Leaderboard.LeaderboardJson;
using static Quillrun.Tests.Leaderboard.LookupHarness;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Leaderboard;

public sealed class GameLookupTests : LeaderboardTest
{

    /// <summary>A game linked to "mario" with two categories that carry links of that game.</summary>
    private void SeedLinkedGame(string name = "mario 64", string gameId = "mario") => Seed(Dir.Path, data =>
    {
        data.hasSeenScreenlockWarning = true;
        // The int argument selects the fixture's Game, which builds a stored record; calls with
        // strings alone reach LeaderboardJson.Game, which builds an answer.
        var game = Game(name, 0, "Any%", "120 Star");
        game.srdcGameID = gameId;
        foreach (var cat in game.categories)
        {
            // Links are made from the category's name, as in "c-Any%", so a test can work out the
            // expected value for each category after a pick.
            cat.srdcCatId = "c-" + cat.name;
            cat.srdcLevelId = "l-" + cat.name;
            cat.srdcSubCatIds = new() { ["platform"] = "n64" };
        }
        data.games.Add(game);
    });

    /// <summary>
    /// The three games differ in their cover links: sm64ds has one address for both sizes; mario
    /// has two, so a test can tell which size was asked for; sm64hack has only a tiny one, which is
    /// not served and gets a 404.
    /// </summary>
    private void ServeThreeMarioGames()
    {
        Server.Json(FakeLeaderboard.SearchTarget("mario+64"), Search(
            Game("sm64ds", "Super Mario 64 DS", "http://www.speedrun.test/static/game/sm64ds/cover", "http://www.speedrun.test/static/game/sm64ds/cover"),
            Game("mario", "Super Mario 64", "https://www.speedrun.test/static/game/mario/cover-tiny.png", "http://www.speedrun.test/static/game/mario/cover"),
            Game("sm64hack", "Super Mario 64 Hacks", "https://www.speedrun.test/static/game/sm64hack/missing")));
        // The app adds .png to a link without an extension, so the pictures must be served under
        // that name.
        Server.Cover("/static/game/sm64ds/cover.png", 30, 40, Color.FromHex("#CC2020"));
        Server.Cover("/static/game/mario/cover-tiny.png", 40, 30, Color.FromHex("#20CC20"));
        Server.Cover("/static/game/mario/cover.png", 150, 200, Color.FromHex("#2020CC"));
    }

    /// <summary>
    /// Returns with the picker open, though row covers may still be loading. The caller must
    /// dispose the host.
    /// </summary>
    private HeadlessHost SearchForMario()
    {
        SeedLinkedGame();
        ServeThreeMarioGames();
        var host = EditGames(Dir.Path, Server);
        host.LookUpGame();
        host.AwaitAnswer();
        return host;
    }

    [Fact]
    public void A_search_lists_the_games_found_with_their_covers_and_the_linked_game_highlighted()
    {
        using var host = SearchForMario();

        var picker = OpenGamePicker!;
        Assert.Equal("'mario 64'", picker.TitleText.Value);
        Assert.Equal("3 games found", picker.SubtitleText.Value);
        var rows = GameRows(picker);
        Assert.Equal(["Super Mario 64 DS", "Super Mario 64", "Super Mario 64 Hacks"], rows.Select(r => r.TitleText.Value));
        Assert.Equal([false, true, false], rows.Select(r => r.Background.Color == r.SelectedColor));
        Assert.False(picker.EmptyText.ActiveSelf);

        host.StepUntil(() => rows[0].IconImage.Owner.ActiveSelf && rows[1].IconImage.Owner.ActiveSelf, "both covers");
        // Row 2's icon is also inactive before its request ends, so the test waits for the 404;
        // otherwise the check below could pass too early.
        host.StepUntil(() => host.LogLines.Any(l => l.Contains("404")), "the missing cover's log line");
        Assert.Equal((30, 40), (rows[0].IconImage.Sprite!.Width, rows[0].IconImage.Sprite!.Height));
        Assert.Equal((40, 30), (rows[1].IconImage.Sprite!.Width, rows[1].IconImage.Sprite!.Height));
        Assert.False(rows[2].IconImage.Owner.ActiveSelf);
        Assert.Equal("https://www.speedrun.com/api/v1/games?name=mario+64",
            host.LogLines.Single(l => l.StartsWith("Get url:"))["Get url:".Length..]);
        Assert.Contains("GamePickerListItem.DownloadIcon:https://www.speedrun.test/static/game/sm64ds/cover.png", host.LogLines);
        Assert.Contains("/static/game/mario/cover-tiny.png", Server.Targets);
    }

    /// <summary>
    /// The seeded game is linked to "mario", so picking that id again keeps the category links,
    /// while picking "sm64ds" must empty them, as they belong to another game.
    /// </summary>
    [Theory]
    [InlineData("mario", true)]
    [InlineData("sm64ds", false)]
    public void A_pick_renames_and_links_the_game_and_keeps_category_links_only_for_the_same_game(string pickedId, bool linksKept)
    {
        using (var host = SearchForMario())
        {
            var rows = GameRows(OpenGamePicker!);
            host.Tap(rows.Single(r => r.TitleText.Value == (pickedId == "mario" ? "Super Mario 64" : "Super Mario 64 DS")).Owner);
            Assert.Null(OpenGamePicker);
            // The picker closes at the tap, but the overlay stays until the large cover has been
            // handled, so the icon is only checked after this wait.
            host.AwaitAnswer();

            var row = GameRow();
            Assert.Equal(pickedId == "mario" ? "Super Mario 64" : "Super Mario 64 DS", row.GameNameInputField.Value);
            Assert.Contains("EditGameList.GamePickerCallback", host.LogLines);
            Assert.Contains(Server.Targets, t => t == $"/static/game/{pickedId}/cover.png");
            var added = Assert.Single(Store.Userdata.icons);
            Assert.Equal(added.name, row.UserDataGame.icon);
            Assert.Equal(added.name, row.IconImage.Sprite!.Name);
            host.Tap(Manager.GamesPanel.FooterPanel.FindChild("SaveButton")!);
        }
        // The first host is disposed after saving and the app started anew, so the checks from
        // here on read what was written to the directory.
        using var again = Start(Dir.Path);
        var game = Store.Userdata.games[0];
        var icon = Assert.Single(Store.Userdata.icons);
        Assert.Equal(icon.name, game.icon);
        using (var picture = Picture.DecodePng(Convert.FromBase64String(icon.graphic))!)
        {
            // The portrait cover sits in the middle of a square, transparent at its sides.
            Assert.Equal((96, 96), (picture.Width, picture.Height));
            // Both covers are 3:4: 150 x 200 fitted to a height of 96 is 72 wide, which leaves 12
            // clear pixels on each side. Column 48 is thus inside the cover and column 2 beside
            // it.
            Assert.Equal(pickedId == "mario" ? Color.FromHex("#2020CC") : Color.FromHex("#CC2020"), picture.GetPixel(48, 48));
            Assert.Equal(0, picture.GetPixel(2, 48).A);
        }
        Assert.Equal(pickedId, game.srdcGameID);
        Assert.Equal(pickedId == "mario" ? "Super Mario 64" : "Super Mario 64 DS", game.name);
        Assert.All(game.categories, cat =>
        {
            Assert.Equal(linksKept ? "c-" + cat.name : "", cat.srdcCatId);
            Assert.Equal(linksKept ? "l-" + cat.name : "", cat.srdcLevelId);
            Assert.Equal(linksKept ? new Dictionary<string, string> { ["platform"] = "n64" } : [], cat.srdcSubCatIds ?? []);
        });
    }

    [Fact]
    public void An_unlinked_game_loses_its_category_links_on_any_pick()
    {
        SeedLinkedGame(gameId: "");
        ServeThreeMarioGames();
        using var host = EditGames(Dir.Path, Server);
        host.LookUpGame();
        host.AwaitAnswer();
        Assert.DoesNotContain(GameRows(OpenGamePicker!), r => r.Background.Color == r.SelectedColor);

        // Row 2 is sm64hack, whose answer has no large cover. The pick therefore starts no
        // download, and the record can be read without another AwaitAnswer.
        host.Tap(GameRows(OpenGamePicker!)[2].Owner);

        var game = GameRow().UserDataGame;
        Assert.Equal("sm64hack", game.srdcGameID);
        Assert.All(game.categories, cat => Assert.Equal(("", "", (Dictionary<string, string>?)null), (cat.srdcCatId, cat.srdcLevelId, cat.srdcSubCatIds)));
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("EditGameListItem.DownloadIcon:"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancelling_with_back_or_the_back_key_changes_nothing(bool backKey)
    {
        using var host = SearchForMario();
        var picker = OpenGamePicker!;

        if (backKey) host.PressBack();
        else host.Tap(picker.Owner.FindChild("TitleBar/BackButton")!);

        Assert.Null(OpenGamePicker);
        Assert.True(picker.Owner.IsDestroyed);
        var game = GameRow().UserDataGame;
        Assert.Equal(("mario 64", "mario", "c-Any%"), (game.name, game.srdcGameID, game.categories[0].srdcCatId));
        Assert.Equal("mario 64", GameRow().GameNameInputField.Value);
        Assert.Equal(ScrollViewState.Editing, Manager.GamesPanel.CurScrollViewState);
        Assert.Contains("EditGameList.GamePickerCallback", host.LogLines);
    }

    /// <summary>The title is what was searched: it shows whole on one or two lines, or shortened on one, never cut through its lines.</summary>
    [Theory]
    [InlineData("mario 64", true)]
    [InlineData("Super Mario 64: The Definitive Edition", true)]
    [InlineData("The Legend of an Extraordinarily Long Game Name: Deluxe Remastered Edition for Every Platform", false)]
    public void The_title_shows_the_whole_search_when_two_lines_hold_it(string term, bool whole)
    {
        SeedLinkedGame(term);
        // The query has plus signs for spaces and percent codes for other reserved characters, so
        // "64: The" is asked for as "64%3A+The".
        Server.Json(FakeLeaderboard.SearchTarget(Uri.EscapeDataString(term).Replace("%20", "+")), Search(Game("z", "Zed")));
        using var host = EditGames(Dir.Path, Server);
        host.LookUpGame();
        host.AwaitAnswer();
        host.Step();

        var title = OpenGamePicker!.TitleText;
        var box = title.RectTransform.Rect;
        var height = TextLayout.GetPreferredHeight(title, box.Width);
        Assert.True(height <= box.Height, $"{height} high in a box {box.Height} high");
        // Whole means that the title wraps, or fits the box on one line. The longest term must do
        // neither: it stays on one line that is too narrow for it and is shortened.
        Assert.Equal(whole, title.Wrap || TextLayout.GetPreferredWidth(title) <= box.Width);
    }

    [Theory]
    [InlineData(1, "1 game found")]
    [InlineData(0, "0 games found")]
    public void One_game_is_counted_in_the_singular_and_none_shows_the_empty_hint(int found, string subtitle)
    {
        SeedLinkedGame("zzz");
        Server.Json(FakeLeaderboard.SearchTarget("zzz"), Search(Enumerable.Range(0, found).Select(i => Game("z", "Zed")).ToArray()));
        using var host = EditGames(Dir.Path, Server);
        host.LookUpGame();
        host.AwaitAnswer();

        var picker = OpenGamePicker!;
        Assert.Equal(subtitle, picker.SubtitleText.Value);
        Assert.Equal(found, picker.ContentPanel.Children.Count);
        Assert.Equal(found == 0, picker.EmptyText.ActiveSelf);
    }

    [Fact]
    public void An_answer_of_thirty_thousand_games_shows_a_page_and_fetches_covers_a_few_at_a_time_for_the_rows_in_view()
    {
        SeedLinkedGame();
        var games = Enumerable.Range(0, 30_000)
            .Select(i => Game($"g{i}", $"Game {i}", $"https://www.speedrun.test/static/game/g{i}/cover.png")).ToArray();
        Server.Json(FakeLeaderboard.SearchTarget("mario+64"), Search(games));
        // Held covers keep their requests open, so the number of targets shows how many the picker
        // starts before an answer comes.
        Server.Held.UnionWith(Enumerable.Range(0, 30_000).Select(i => $"/static/game/g{i}/cover.png"));
        using var host = EditGames(Dir.Path, Server);
        host.LookUpGame();
        host.AwaitAnswer();
        List<string> Covers() => Server.Targets.Where(t => t.StartsWith("/static/")).ToList();

        var picker = OpenGamePicker!;
        var rows = GameRows(picker);
        // One extra row holds the note on the rest: 30000 - 29950 gives a PageSize of 50, so the
        // text below must change with that constant.
        Assert.Equal(GamePicker.PageSize + 1, rows.Count);
        Assert.Equal("30000 games found", picker.SubtitleText.Value);
        Assert.Equal("29950 more games not shown: search with more of the name", rows[^1].TitleText.Value);
        host.Tap(rows[^1].Owner);
        Assert.Same(picker, OpenGamePicker);
        host.StepUntil(() => Covers().Count == GamePicker.CoversAtOnce, "the first covers");
        host.Advance(TimeSpan.FromMilliseconds(300));
        Assert.Equal(Enumerable.Range(0, GamePicker.CoversAtOnce).Select(i => $"/static/game/g{i}/cover.png").Order(), Covers().Order());

        // The event stays set, so later covers are not held. None is in the table and each gets a
        // 404, which shows that a failed cover still frees its place for the next.
        Server.Release();
        // World Y grows upwards and the list is at its top, so a row counts as in view when its
        // upper edge lies above the viewport's lower edge, even if only partly shown.
        var inView = rows.Count(r => r.Owner.Transform.WorldRect.YMax > picker.Viewport.Transform.WorldRect.YMin);
        host.StepUntil(() => Covers().Count == inView, "the covers of the rows in view");
        host.Advance(TimeSpan.FromMilliseconds(300));
        Assert.Equal(inView, Covers().Count);
        // Guards the test itself: the view must need more than the first batch yet less than a
        // page, or the counts above would prove little.
        Assert.InRange(inView, GamePicker.CoversAtOnce + 1, GamePicker.PageSize - 1);
        Assert.DoesNotContain($"/static/game/g{GamePicker.PageSize - 1}/cover.png", Covers());
    }

    [Fact]
    public void The_covers_still_on_their_way_when_the_picker_closes_are_dropped()
    {
        SeedLinkedGame();
        ServeThreeMarioGames();
        // The third cover is not held and fails with a 404; three targets below mean that each row
        // has sent its request.
        Server.Held.UnionWith(["/static/game/sm64ds/cover.png", "/static/game/mario/cover-tiny.png"]);
        using var host = EditGames(Dir.Path, Server);
        host.LookUpGame();
        host.AwaitAnswer();
        var rows = GameRows(OpenGamePicker!);
        host.StepUntil(() => Server.Targets.Count(t => t.StartsWith("/static/")) == 3, "the cover requests");

        host.PressBack();
        Server.Release();
        host.Advance(TimeSpan.FromMilliseconds(500));

        Assert.All(rows, r => Assert.False(r.IconImage.Owner.ActiveSelf));
        Assert.DoesNotContain(host.LogLines, l => l.Contains("Exception"));
    }

    [Theory]
    [InlineData(410, "gone", "HTTP/1.1 410 Gone")]
    [InlineData(200, "<svg/>", "https://www.speedrun.test/static/game/sm64ds/cover.png: not a picture")]
    public void The_large_cover_is_fetched_under_the_overlay_and_one_that_fails_keeps_the_pick(int status, string body, string logged)
    {
        using var host = SearchForMario();
        // Set up only after the search, because sm64ds uses this path for its row cover too.
        // Holding it keeps the overlay up while the back key is tested, and Json replaces the
        // picture in the table.
        Server.Held.Add("/static/game/sm64ds/cover.png");
        Server.Json("/static/game/sm64ds/cover.png", body, status, status == 200 ? "OK" : "Gone");
        var iconBefore = GameRow().UserDataGame.icon;

        host.Tap(GameRows(OpenGamePicker!)[0].Owner);
        Assert.True(Manager.ActivityFilter.ActiveSelf);
        host.PressBack();
        Assert.Equal(ScrollViewState.Editing, Manager.GamesPanel.CurScrollViewState);
        Server.Release();
        host.AwaitAnswer();

        Assert.Contains(logged, host.LogLines);
        Assert.Empty(Manager.Dialogs);
        Assert.Empty(Store.Userdata.icons);
        var game = GameRow().UserDataGame;
        Assert.Equal(("Super Mario 64 DS", "sm64ds", iconBefore), (game.name, game.srdcGameID, game.icon));
    }
}
