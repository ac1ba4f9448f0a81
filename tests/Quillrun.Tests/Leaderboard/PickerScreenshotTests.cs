/*
 * Renders the game picker and the category picker at each size in ScreenshotTestBase.Sizes and
 * saves a picture of each state. The constructor seeds the user data folder; each test then
 * registers the fake server's answers, opens an edit screen over that same folder, starts the
 * lookup, waits for the answer and takes the shot. The tests hold no assertion on the pictures, so
 * a change in looks has to be spotted by eye.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Leaderboard.LeaderboardJson;
using static Quillrun.Tests.Leaderboard.LookupHarness;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Leaderboard;

/// <summary>
/// Both pickers filled from the loop-back leaderboard, at the two window shapes. The pictures go to
/// the folder named by QUILLRUN_SCREENSHOTS (docs/screenshots when refreshing them), else to a temporary folder.
/// </summary>
public sealed class PickerScreenshotTests : LeaderboardTest
{
    private readonly string _folder;

    public PickerScreenshotTests()
    {
        _folder = Screenshots.Folder(Dir.File("shots"));
        Seed(Dir.Path, data =>
        {
            data.hasSeenScreenlockWarning = true;
            var game = Game("bean quest", 0, "Any%");
            // The category lookup below is answered under the id g2, so the seeded game must carry
            // it. The game lookup goes by the name instead: "bean quest" becomes the search term
            // bean+quest.
            game.srdcGameID = "g2";
            data.games.Add(game);
        });
    }

    [Theory]
    [MemberData(nameof(ScreenshotTestBase.Sizes), MemberType = typeof(ScreenshotTestBase))]
    public void Game_picker_with_covers(int width, int height)
    {
        string[] names = ["Bean Quest", "Bean Quest II: The Sprouting", "Bean Quest II: The Sprouting – Definitive Edition with Every Bonus Garden", "Beanstalk Climber 64", "Super Bean Bros."];
        string[] colours = ["#C0392B", "#27AE60", "#2980B9", "#8E44AD", "#D4A017"];
        // The addresses have no extension, while the server below offers the same paths with .png.
        // Both count from g1 and must stay in step, or the wait for the covers can't end well.
        var games = names.Select((name, i) => Game("g" + (i + 1), name, $"http://www.speedrun.test/static/game/g{i + 1}/cover")).ToArray();
        Server.Json(FakeLeaderboard.SearchTarget("bean+quest"), Search(games));
        for (var i = 0; i < names.Length; i++) Server.Cover($"/static/game/g{i + 1}/cover.png", 32, 45, Color.FromHex(colours[i]));
        using var host = EditGames(Dir.Path, Server, width, height);

        host.LookUpGame();
        host.AwaitAnswer();
        // An answered search doesn't mean that the covers have arrived, so step on until each
        // row's icon is active; a shot taken sooner could show rows without pictures.
        host.StepUntil(() => GameRows(OpenGamePicker!).All(r => r.IconImage.Owner.ActiveSelf), "every cover");

        host.Shot(_folder, $"gamepicker-{width}x{height}.png");
    }

    [Theory]
    [MemberData(nameof(ScreenshotTestBase.Sizes), MemberType = typeof(ScreenshotTestBase))]
    public void Category_picker_with_a_composed_name(int width, int height)
    {
        // Long names, as real games have them: the composed name and the labels must still read whole.
        var game = Game("g2", "Bean Quest II: The Sprouting – Definitive Edition with Every Bonus Garden").Detailed(
            levels: [Level("w1", "World 1")],
            categories: [Category("any", "Any% No Major Glitches", "per-game"), Category("hundred", "100%", "per-game")],
            variables:
            [
                Variable("platform", "Platform", "full-game", null, [("pc", "PC"), ("con", "Console")]),
                Variable("version", "Version of the game used for the run", "full-game", "any", [("v10", "1.0"), ("v11", "1.1 (patched)")]),
            ]);
        Server.Json(FakeLeaderboard.DetailTarget("g2"), Data(game));
        using var host = EditCats(Dir.Path, Server, width, height);

        host.LookUpCategory();
        host.AwaitAnswer();
        var picker = OpenCatPicker!;
        host.Choose(picker.Row("Run type"), "Full game");
        host.Choose(picker.Row("Category"), "Any% No Major Glitches");
        host.Choose(picker.Row("Platform"), "PC");
        // The Version variable is scoped to the category "any", so its row is looked up only after
        // Any% has been chosen.
        host.Choose(picker.Row("Version of the game used for the run"), "1.1 (patched)");
        host.Shot(_folder, $"catpicker-{width}x{height}.png");
        host.Tap(picker.Row("Platform").CatDropdown.Owner);
        host.Shot(_folder, $"catpicker-open-{width}x{height}.png");
    }
}
