using Quillrun.Engine;
using Quillrun.Tests.Support;
using SkiaSharp;
using static Quillrun.Tests.Leaderboard.LeaderboardJson;
using static Quillrun.Tests.Leaderboard.LookupHarness;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Leaderboard;

/// <summary>
/// Both pickers filled from the loop-back leaderboard, at the two window shapes. The pictures go to
/// the folder named by QUILLRUN_SCREENSHOTS (docs/screenshots when refreshing them), else to a temporary folder.
/// </summary>
[Collection("App")]
public sealed class PickerScreenshotTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly FakeLeaderboard _leaderboard = new();
    private readonly string _folder;

    public PickerScreenshotTests()
    {
        _folder = Environment.GetEnvironmentVariable("QUILLRUN_SCREENSHOTS") ?? _dir.File("shots");
        Seed(_dir.Path, data =>
        {
            data.hasSeenScreenlockWarning = true;
            var game = Game("bean quest", 0, "Any%");
            game.srdcGameID = "g2";
            data.games.Add(game);
        });
    }

    public void Dispose()
    {
        _leaderboard.Dispose();
        _dir.Dispose();
    }

    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 1280, 720 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Game_picker_with_covers(int width, int height)
    {
        string[] names = ["Bean Quest", "Bean Quest II: The Sprouting", "Bean Quest Category Extensions", "Beanstalk Climber 64", "Super Bean Bros."];
        string[] colours = ["#C0392B", "#27AE60", "#2980B9", "#8E44AD", "#D4A017"];
        var games = names.Select((name, i) => Game("g" + (i + 1), name, $"http://www.speedrun.test/static/game/g{i + 1}/cover")).ToArray();
        _leaderboard.Json(FakeLeaderboard.SearchTarget("bean+quest"), Search(games));
        for (var i = 0; i < names.Length; i++) _leaderboard.Cover($"/static/game/g{i + 1}/cover.png", 32, 45, Color.FromHex(colours[i]));
        using var host = EditGames(_dir.Path, _leaderboard, width, height);

        host.Press(GameRow().OnClickGameNameLookupButton);
        host.AwaitAnswer();
        host.StepUntil(() => GameRows(OpenGamePicker!).All(r => r.IconImage.Owner.ActiveSelf), "every cover");

        Shot(host, $"gamepicker-{width}x{height}.png");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Category_picker_with_a_composed_name(int width, int height)
    {
        _leaderboard.Json(FakeLeaderboard.DetailTarget("g2"), Data(FullGame("g2", "Bean Quest II: The Sprouting")));
        using var host = EditCats(_dir.Path, _leaderboard, width, height);

        host.Press(CatRow().OnClickCatNameLookupButton);
        host.AwaitAnswer();
        var picker = OpenCatPicker!;
        host.Choose(picker.Row("Run type"), "Full game");
        host.Choose(picker.Row("Category"), "Any%");
        host.Choose(picker.Row("Platform"), "PC");
        host.Choose(picker.Row("Version"), "1.0");
        Shot(host, $"catpicker-{width}x{height}.png");
        host.Tap(picker.Row("Platform").CatDropdown.Owner);
        Shot(host, $"catpicker-open-{width}x{height}.png");
    }

    private void Shot(HeadlessHost host, string name)
    {
        host.Step();
        var path = Path.Combine(_folder, name);
        host.Screenshot(path);
        using var bitmap = SKBitmap.Decode(path);
        Assert.Equal((host.Player.PixelWidth, host.Player.PixelHeight), (bitmap.Width, bitmap.Height));
        Assert.True(bitmap.Pixels.Distinct().Count() > 16, $"{name} shows almost nothing");
    }
}
