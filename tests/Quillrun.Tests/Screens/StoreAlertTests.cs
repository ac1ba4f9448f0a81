using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

/// <summary>What the user is told when the user data file cannot be read or written.</summary>
[Collection("App")]
public sealed class StoreAlertTests
{
    private static string T(string key) => TextManager.Instance!.GetString(key);

    private static AlertDialog OnlyAlert() => (AlertDialog)Assert.Single(Manager.Dialogs);

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_named_in_place_of_the_welcome()
    {
        using var dir = new TempDirectory();
        File.WriteAllBytes(dir.File("user.dat"), [1, 2, 3, 4, 5]);
        using var host = Start(dir.Path);
        var alert = OnlyAlert();
        var keptAs = Store.UnreadableFileName!;
        Assert.True(File.Exists(dir.File(keptAs)));
        Assert.Equal(T("ALERT_WARNING"), alert.HeaderText.Value);
        Assert.Equal(T("ALERT_USERDATA_UNREADABLE").Replace("VALUE", keptAs), alert.StaticBodyText.Value);
        Assert.Equal(Quillrun.Screens.Games, Manager.CurScreen);
    }

    [Fact]
    public void A_failed_write_is_told_once_while_its_alert_is_open()
    {
        using var dir = new TempDirectory();
        Seed(dir.Path, data => data.games.Add(Game("Alpha", 1, "Any%")));
        using var host = Start(dir.Path);
        Assert.Empty(Manager.Dialogs);
        var file = dir.File("user.dat");
        File.Delete(file);
        Directory.CreateDirectory(file); // nothing can be written in its place now

        host.Tap(Rows(Manager.GamesPanel)[0]);
        Assert.True(Store.LastSaveFailed);
        var alert = OnlyAlert();
        Assert.Equal(T("ALERT_WARNING"), alert.HeaderText.Value);
        Assert.Equal(T("ALERT_SAVE_FAILED"), alert.StaticBodyText.Value);

        Manager.OnClickBackButton();
        Assert.Single(Manager.Dialogs);
        host.PressBack();
        Manager.OnClickListItem(0);
        Assert.Single(Manager.Dialogs);
    }
}
