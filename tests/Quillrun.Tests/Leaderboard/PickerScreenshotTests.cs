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
[Collection("App")]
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
            game.srdcGameID = "g2";
            data.games.Add(game);
        });
    }

    [Theory]
    [MemberData(nameof(ScreenshotTestBase.Sizes), MemberType = typeof(ScreenshotTestBase))]
    public void Game_picker_with_covers(int width, int height)
    {
        string[] names = ["Bean Quest", "Bean Quest II: The Sprouting", "Bean Quest Category Extensions", "Beanstalk Climber 64", "Super Bean Bros."];
        string[] colours = ["#C0392B", "#27AE60", "#2980B9", "#8E44AD", "#D4A017"];
        var games = names.Select((name, i) => Game("g" + (i + 1), name, $"http://www.speedrun.test/static/game/g{i + 1}/cover")).ToArray();
        Server.Json(FakeLeaderboard.SearchTarget("bean+quest"), Search(games));
        for (var i = 0; i < names.Length; i++) Server.Cover($"/static/game/g{i + 1}/cover.png", 32, 45, Color.FromHex(colours[i]));
        using var host = EditGames(Dir.Path, Server, width, height);

        host.LookUpGame();
        host.AwaitAnswer();
        host.StepUntil(() => GameRows(OpenGamePicker!).All(r => r.IconImage.Owner.ActiveSelf), "every cover");

        host.Shot(_folder, $"gamepicker-{width}x{height}.png");
    }

    [Theory]
    [MemberData(nameof(ScreenshotTestBase.Sizes), MemberType = typeof(ScreenshotTestBase))]
    public void Category_picker_with_a_composed_name(int width, int height)
    {
        Server.Json(FakeLeaderboard.DetailTarget("g2"), Data(FullGame("g2", "Bean Quest II: The Sprouting")));
        using var host = EditCats(Dir.Path, Server, width, height);

        host.LookUpCategory();
        host.AwaitAnswer();
        var picker = OpenCatPicker!;
        host.Choose(picker.Row("Run type"), "Full game");
        host.Choose(picker.Row("Category"), "Any%");
        host.Choose(picker.Row("Platform"), "PC");
        host.Choose(picker.Row("Version"), "1.0");
        host.Shot(_folder, $"catpicker-{width}x{height}.png");
        host.Tap(picker.Row("Platform").CatDropdown.Owner);
        host.Shot(_folder, $"catpicker-open-{width}x{height}.png");
    }
}
