using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

/// <summary>Importing splits files from the games screen and exporting a category from its editing row.</summary>
public sealed class SplitsFileScreenTests : ScreenshotTestBase
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "SplitsFiles", name);

    private static string T(string key) => AppFixture.Strings.GetString(key);

    private static AlertDialog OnlyAlert() => (AlertDialog)Assert.Single(Manager.Dialogs);

    private static void Answer(AlertDialog alert, string label) =>
        alert.ButtonPanel.Children.First(b => Texts(b).Contains(label)).GetComponent<Button>()!.OnClick.Invoke();

    private static HeadlessHost StartSeeded(TempDirectory dir, int width = 1080, int height = 1920)
    {
        Seed(dir.Path, data =>
        {
            data.hasSeenScreenlockWarning = true;
            data.games.Add(Game("Lanternfall", 2, "Glitchless"));
        });
        return Start(dir.Path, width: width, height: height);
    }

    private static UserData FileOf(TempDirectory dir) => UserDataReader.Read(File.ReadAllBytes(dir.File("user.dat")));

    [Fact]
    public void The_import_button_asks_for_a_splits_file_and_opens_the_imported_segments()
    {
        using var dir = new TempDirectory();
        using var host = StartSeeded(dir);
        host.FileDialogs.NextAnswer = Fixture("plain.lss");

        host.Tap(Manager.GamesPanel.ImportButton);
        host.Step();

        Assert.Equal(("open", "lss", (string?)null), host.FileDialogs.LastRequest);
        Assert.Equal(Quillrun.Screens.Segments, Manager.CurScreen);
        Assert.Equal(3, Rows(Manager.SegsPanel).Count);
        Assert.Contains("Lantern Keeper", Texts(Manager.SegsPanel.ContentPanel));
        var game = Assert.Single(FileOf(dir).games);
        Assert.Equal(["Glitchless", "Any%"], game.categories.Select(c => c.name));
        Assert.Equal(239.875, game.categories[1].segments[^1].pbSplitTime);
    }

    [Fact]
    public void A_dropped_file_is_imported_on_the_games_list_but_not_while_it_is_edited()
    {
        using var dir = new TempDirectory();
        using var host = StartSeeded(dir);
        host.Tap(Manager.GamesPanel.EditButton);
        Assert.False(Manager.GamesPanel.ImportButton.ActiveInHierarchy);

        host.FileDialogs.Drop(Fixture("plain.lss"));
        host.Step();
        Assert.Single(Assert.Single(FileOf(dir).games).categories);
        Assert.Contains($"dropped file not imported: {Fixture("plain.lss")}", host.LogLines);

        Manager.GamesPanel.OnClickCancelButton();
        host.Step();
        Assert.True(Manager.GamesPanel.ImportButton.ActiveInHierarchy);
        host.FileDialogs.Drop(Fixture("plain.lss"));
        host.Step();
        Assert.Equal(2, Assert.Single(FileOf(dir).games).categories.Count);
        Assert.Equal(Quillrun.Screens.Segments, Manager.CurScreen);
    }

    [Fact]
    public void A_category_of_the_same_name_is_replaced_or_copied_as_the_user_answers()
    {
        using var dir = new TempDirectory();
        using var host = StartSeeded(dir);
        Manager.ImportSplitsFile(Fixture("plain.lss"));
        host.PressBack();
        host.PressBack();

        Manager.ImportSplitsFile(Fixture("plain.lss"));
        var question = OnlyAlert();
        Assert.Equal(T("ALERT_SPLITS_FILE_SAME_NAME").Replace("VALUE", "Any%"), question.StaticBodyText.Value);
        Answer(question, T("BUTTON_ADD_COPY"));
        host.PressBack();
        host.PressBack();

        Manager.ImportSplitsFile(Fixture("plain.lss"));
        Answer(OnlyAlert(), T("BUTTON_CANCEL"));
        Assert.Equal(["Glitchless", "Any%", "Any% (2)"], FileOf(dir).games[0].categories.Select(c => c.name));

        Store.Userdata.games[0].categories[1].segments.Clear();
        Store.Save();
        Manager.ImportSplitsFile(Fixture("plain.lss"));
        Answer(OnlyAlert(), T("BUTTON_REPLACE"));
        var cats = FileOf(dir).games[0].categories;
        Assert.Equal(["Glitchless", "Any%", "Any% (2)"], cats.Select(c => c.name));
        Assert.Equal(3, cats[1].segments.Count);
        Assert.Equal((0, 1), (Manager.curGameIndex, Manager.curCatIndex));
    }

    [Theory]
    [InlineData("entities.lss", "ALERT_SPLITS_FILE_MALFORMED")]
    [InlineData("laughs.lss", "ALERT_SPLITS_FILE_MALFORMED")]
    [InlineData("truncated.lss", "ALERT_SPLITS_FILE_MALFORMED")]
    [InlineData("no-such-file.lss", "ALERT_SPLITS_FILE_UNREADABLE")]
    public void A_refused_file_is_named_in_an_alert_and_changes_nothing(string file, string alertKey)
    {
        using var dir = new TempDirectory();
        using var host = StartSeeded(dir);
        var before = File.ReadAllBytes(dir.File("user.dat"));

        Manager.ImportSplitsFile(Fixture(file));

        Assert.Equal(T(alertKey), OnlyAlert().StaticBodyText.Value);
        Assert.Equal(before, File.ReadAllBytes(dir.File("user.dat")));
        Assert.Equal(Quillrun.Screens.Games, Manager.CurScreen);
    }

    [Fact]
    public void A_category_row_in_editing_mode_exports_the_category_through_the_save_dialog()
    {
        using var dir = new TempDirectory();
        using var host = StartSeeded(dir);
        Manager.ImportSplitsFile(Fixture("icons.lss"));
        host.PressBack();
        host.Tap(Manager.CatsPanel.EditButton);
        var row = Rows(Manager.CatsPanel)[0];
        var panel = row.FindChild("SplitsFilePanel")!;
        host.Tap(panel.FindChild("HeaderButton")!);
        var target = dir.File("exported");
        host.FileDialogs.NextAnswer = target;

        host.Tap(panel.FindChild("BodyPanel")!.FindChild("ExportLine")!.FindChild("ExportSplitsFileButton")!);
        host.Step();

        Assert.Equal(("save", "lss", "Painted Keys - Any%.lss"), host.FileDialogs.LastRequest);
        using var file = File.OpenRead(target + ".lss");
        var run = SplitsFileReader.Read(file, _ => { });
        Assert.Equal(("Painted Keys", "Any%", 2), (run.GameName, run.CategoryName, run.AttemptCount));
        Assert.Equal(["Red", "Blue", "Broken"], run.Segments.Select(s => s.Name));
        Assert.NotNull(run.Segments[0].Icon);
        Assert.NotNull(run.GameIcon);
        Assert.Null(run.Segments[2].Icon);
    }

    [Fact]
    public void Icons_of_an_import_become_user_icons_once_each()
    {
        using var dir = new TempDirectory();
        using var host = StartSeeded(dir);

        Manager.ImportSplitsFile(Fixture("icons.lss"));
        host.PressBack();
        host.PressBack();
        Manager.ImportSplitsFile(Fixture("icons.lss"));
        Answer(OnlyAlert(), T("BUTTON_ADD_COPY"));

        var data = FileOf(dir);
        Assert.Equal(2, data.icons.Count); // red and blue; blue is the game's icon too
        var game = data.games.Single(g => g.name == "Painted Keys");
        Assert.Equal(data.icons.Select(i => i.name).Order(), game.categories.SelectMany(c => c.segments).Select(s => s.icon).Append(game.icon)
            .Where(n => n != UserDataController.DefaultIconName).Distinct().Order());
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Screenshot_of_an_imported_category(int width, int height)
    {
        using var dir = new TempDirectory();
        using var host = StartSeeded(dir, width, height);
        Manager.ImportSplitsFile(Fixture("plain.lss"));
        host.Step();
        Shot(host, $"splits-imported-segments-{width}x{height}.png");
    }
}
