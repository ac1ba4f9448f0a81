/*
 * Makes look-ups fail and checks the alert that follows: error statuses, unusable or oversized
 * answers, a refused connection and a timeout. It also checks how a stored game id is sent or
 * turned down. The constructor seeds a game linked as "g1" with the category link "any" before the
 * app starts, and AssertAlertOverUnchangedGame compares the record with those values. Tests about
 * the id itself call StoreGameId first to set their own.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Leaderboard.LeaderboardJson;
using static Quillrun.Tests.Leaderboard.LookupHarness;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Leaderboard;

/// <summary>Every way a look-up can fail ends in an alert over an unchanged record, with the overlay gone.</summary>
public sealed class LookupFailureTests : LeaderboardTest
{
    private const string Network = "The leaderboard could not be reached. Check your internet connection and try again.\n\n";
    private const string NoData = "The leaderboard sent no data for this request.";
    private const string BadData = "The leaderboard sent an answer that Quillrun cannot read. Try again later.";
    private static readonly string SearchTarget = FakeLeaderboard.SearchTarget("Bean+Quest");


    public LookupFailureTests() => Seed(Dir.Path, data =>
    {
        data.hasSeenScreenlockWarning = true;
        var game = Game("Bean Quest", 0, "Any%");
        game.srdcGameID = "g1";
        game.categories[0].srdcCatId = "any";
        data.games.Add(game);
    });

    /// <summary>Stands for valid JSON just past the largest answer read, made in the test so the case's name stays short.</summary>
    private const string Oversized = "(over 8 MB)";

    /// <summary>
    /// The alert depends on how far the answer gets: an error status is quoted as a network error;
    /// JSON without data gives NoData, plus the service's message if there is one; cut-off JSON, a
    /// wrong shape or a game lacking members gives BadData.
    /// </summary>
    public static TheoryData<int, string, string> Answers => new()
    {
        { 404, """{"status":404,"message":"The requested resource could not be found."}""", Network + "HTTP/1.1 404 Not Found" },
        { 500, "<html>oops</html>", Network + "HTTP/1.1 500 Internal Server Error" },
        { 200, """{"message":"Rate limit reached."}""", NoData + "\n\nRate limit reached." },
        { 200, """{"message":null}""", NoData },
        { 200, """{"pagination":{}}""", NoData },
        { 200, """{"data":null}""", NoData },
        { 200, """{"data":[{"id":"x",""", BadData },
        { 200, """[{"id":"x"}]""", BadData },
        { 200, """{"data":{"id":"x"}}""", BadData },
        { 200, """{"data":[{"id":"x","names":{"international":"X"}}]}""", BadData },
        { 200, Oversized, BadData },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_failed_search_shows_why_and_opens_no_picker(int status, string body, string alert)
    {
        // Spaces are valid between JSON brackets, so this is an empty list, 11 bytes over the
        // limit: 9 before the spaces and 2 after. Only its size can make it fail.
        if (body == Oversized) body = """{"data":[""" + new string(' ', SRDCRequest.MaxAnswerBytes) + "]}";
        Server.Json(SearchTarget, body, status, status == 200 ? "OK" : status == 404 ? "Not Found" : "Internal Server Error");
        using var host = EditGames(Dir.Path, Server);

        host.LookUpGame();
        host.AwaitAnswer();

        AssertAlertOverUnchangedGame(alert);
    }

    [Fact]
    public void A_refused_connection_is_a_network_error()
    {
        // Started by hand because EditGames takes a running FakeLeaderboard, and here nothing may
        // listen on the port.
        using var host = Start(Dir.Path, http: new Uri($"http://127.0.0.1:{LoopbackHttpServer.ClosedPort()}/"));
        host.DismissAlerts();
        host.Tap(Manager.GamesPanel.EditButton);

        host.LookUpGame();
        host.AwaitAnswer();

        // The wording of the cause can vary by platform, so only the word "refused" is checked
        // after the fixed part.
        Assert.StartsWith(Network, AlertBody);
        Assert.Contains("refused", AlertBody, StringComparison.OrdinalIgnoreCase);
        Assert.Null(OpenGamePicker);
    }

    [Fact]
    public void An_answer_that_never_comes_times_out_as_a_network_error_and_the_back_key_waits_meanwhile()
    {
        // The server holds this request for up to 20 seconds, far beyond the client's 400 ms, so
        // the timeout is what ends the wait.
        Server.Held.Add(FakeLeaderboard.DetailTarget("g1"));
        using var host = EditCats(Dir.Path, Server, timeout: TimeSpan.FromMilliseconds(400));

        host.LookUpCategory();
        Assert.True(Manager.ActivityFilter.ActiveSelf);
        host.PressBack();
        Assert.Contains("ignoring as activity filter is displayed", host.LogLines);
        Assert.Equal(ScrollViewState.Editing, Manager.CatsPanel.CurScrollViewState);
        host.AwaitAnswer();

        AssertAlertOverUnchangedGame(Network + "Request timeout after 0.4 s");
        Assert.Null(OpenCatPicker);
    }

    /// <summary>
    /// The id goes into a path, so a slash, ? or # must be escaped or it would change the address.
    /// A space becomes %20 here, not the plus sign of the search query.
    /// </summary>
    [Theory]
    [InlineData("a/b?c#d", "a%2Fb%3Fc%23d")]
    [InlineData("../../users", "..%2F..%2Fusers")]
    [InlineData("Bean Quest", "Bean%20Quest")]
    public void A_stored_game_id_is_sent_as_one_path_segment(string gameId, string sent)
    {
        StoreGameId(gameId);
        Server.Json(FakeLeaderboard.DetailTarget(sent), Data(FullGame()));
        using var host = EditCats(Dir.Path, Server);

        host.LookUpCategory();
        host.AwaitAnswer();

        Assert.Equal(FakeLeaderboard.DetailTarget(sent), Assert.Single(Server.Targets));
        Assert.NotNull(OpenCatPicker);
    }

    /// <summary>
    /// Dots need no escaping, yet "." and ".." as whole path segments are resolved away: "games/.."
    /// would ask for the parent. Such ids are turned down before a request is sent.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData(".")]
    public void Without_a_usable_game_id_the_category_look_up_asks_for_the_game_first(string gameId)
    {
        StoreGameId(gameId);
        using var host = EditCats(Dir.Path, Server);

        host.LookUpCategory();

        Assert.Equal("Look up the game first: categories can only be looked up for a game that is linked to the leaderboard.", AlertBody);
        Assert.Empty(Server.Targets);
        Assert.False(Manager.ActivityFilter.ActiveSelf);
    }

    private void StoreGameId(string gameId) => Seed(Dir.Path, data =>
    {
        data.hasSeenScreenlockWarning = true;
        data.games.Add(Game("Bean Quest", 0, "Any%"));
        // Game 0 is the one whose categories EditCats opens.
        data.games[0].srdcGameID = gameId;
    });

    private static void AssertAlertOverUnchangedGame(string body)
    {
        Assert.False(Manager.ActivityFilter.ActiveSelf);
        // Single also rules out an open picker, since pickers are in the same list.
        var alert = Assert.IsType<AlertDialog>(Assert.Single(Manager.Dialogs));
        Assert.Equal("Warning", alert.HeaderText.Value);
        Assert.Equal(body, AlertBody);
        var game = Store.Userdata.games[0];
        Assert.Equal(("Bean Quest", "g1", "any"), (game.name, game.srdcGameID, game.categories[0].srdcCatId));
    }
}
