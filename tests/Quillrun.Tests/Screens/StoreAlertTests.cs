/*
 * Puts the data folder into states where loading, saving or locking fails, starts the app on it,
 * and checks which alert appears and what is left on disk. The fault has to be in place before
 * Start where loading or locking is tested, while the failed write is provoked in a running app.
 * Tests that seed data compare bytes or look at the list to see whether the app loaded or changed
 * anything. Expected texts mostly come from the same string table as the alerts, with VALUE
 * replaced by the file name.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

/// <summary>What the user is told when the user data file cannot be read or written.</summary>
public sealed class StoreAlertTests
{
    private static string T(string key) => AppFixture.Strings.GetString(key);

    private static AlertDialog OnlyAlert() => (AlertDialog)Assert.Single(Manager.Dialogs);

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_named_in_place_of_the_welcome()
    {
        using var dir = new TempDirectory();
        // Five bytes that cannot be read as user data. The store moves them to a name of its own
        // choosing, available from UnreadableFileName after the start.
        File.WriteAllBytes(dir.File("user.dat"), [1, 2, 3, 4, 5]);
        using var host = Start(dir.Path);
        // A single alert also means that the welcome, otherwise shown where there is no usable
        // data, was left out.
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

        // Opening a game saves the data, and that save runs into the directory standing where the
        // file should be.
        host.Tap(Rows(Manager.GamesPanel)[0]);
        Assert.True(Store.LastSaveFailed);
        var alert = OnlyAlert();
        Assert.Equal(T("ALERT_WARNING"), alert.HeaderText.Value);
        Assert.Equal(T("ALERT_SAVE_FAILED"), alert.StaticBodyText.Value);

        // Moving on while the alert is open must not stack a second one. Once PressBack has closed
        // it, opening the game fails to save again and may raise a new alert, so the count is one
        // both times.
        Manager.OnClickBackButton();
        Assert.Single(Manager.Dialogs);
        host.PressBack();
        Manager.OnClickListItem(0);
        Assert.Single(Manager.Dialogs);
    }

    [Fact]
    public void An_unreadable_file_that_cannot_be_set_aside_is_named_as_left_in_place()
    {
        using var dir = new FullDirectory();
        var file = System.IO.Path.Combine(dir.Path, "user.dat");
        File.WriteAllBytes(file, [1, 2, 3, 4, 5]);
        // Done after the bad file is written, since nothing can be created here afterwards. The
        // file can then not be moved aside either, and its bytes stay under the old name.
        dir.MakeReadOnly();
        using var host = Start(dir.Path);

        var alert = OnlyAlert();
        Assert.Equal(T("ALERT_USERDATA_UNREADABLE_KEPT_IN_PLACE"), alert.StaticBodyText.Value);
        Assert.Equal([1, 2, 3, 4, 5], File.ReadAllBytes(file));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_writes_nothing_and_quits_when_told()
    {
        using var dir = new TempDirectory();
        Seed(dir.Path, data => data.games.Add(Game("Alpha", 1, "Any%")));
        var before = File.ReadAllBytes(dir.File("user.dat"));
        // Stands in for another running copy. It is held until the test ends, so the app cannot
        // get the lock at any point of its start.
        using var first = new FileStorage(dir.Path);
        Assert.True(first.TryLock("user.dat.lock")); // the lock a running copy holds
        using var host = Start(dir.Path);

        var alert = OnlyAlert();
        Assert.Equal(T("ALERT_ALREADY_RUNNING"), alert.StaticBodyText.Value);
        // The file holds a game, so an empty list shows that the data was not loaded.
        Assert.Empty(Rows(Manager.GamesPanel));
        // Buttons are named by their index, so "0" is the first. Tapping it asks the device to
        // quit, which is counted here and does not end the test.
        host.Tap(alert.ButtonPanel.FindChild("0")!);

        Assert.Equal(1, host.Device.QuitRequests);
        Assert.Equal(before, File.ReadAllBytes(dir.File("user.dat")));
    }

    [Fact]
    public void A_pipe_at_user_dat_is_named_as_not_a_file_and_left_alone()
    {
        using var dir = new TempDirectory();
        Fifo.Make(dir.File("user.dat"));

        // Opening a pipe for reading can block until something writes to it. The limit of 20
        // seconds turns such a hang into a failure.
        using var host = Fifo.WithinSeconds(20, () => Start(dir.Path));
        Use(host); // started on another thread, whose flow the test's does not see

        Assert.Equal(T("ALERT_USERDATA_NOT_A_FILE").Replace("VALUE", "user.dat"), OnlyAlert().StaticBodyText.Value);
        Assert.Equal("a pipe", RegularFile.Kind(dir.File("user.dat")));
    }

    [Fact]
    public void A_lock_file_that_cannot_be_opened_is_named_and_the_copy_quits_without_touching_the_folder()
    {
        using var dir = new TempDirectory();
        Seed(dir.Path, data => data.games.Add(Game("Alpha", 1, "Any%")));
        var before = File.ReadAllBytes(dir.File("user.dat"));
        // A directory under the lock's name cannot be opened as a file, so locking fails for a
        // reason other than another copy holding it. Any existing lock file has to go first, or
        // the directory could not be created.
        File.Delete(dir.File(DataFolderLock.FileName));
        Directory.CreateDirectory(dir.File(DataFolderLock.FileName));
        using var host = Start(dir.Path);

        var alert = OnlyAlert();
        Assert.Equal(T("ALERT_DATA_FOLDER_UNLOCKABLE").Replace("VALUE", DataFolderLock.FileName), alert.StaticBodyText.Value);
        Assert.Empty(Rows(Manager.GamesPanel));
        host.Tap(alert.ButtonPanel.FindChild("0")!);

        Assert.Equal(1, host.Device.QuitRequests);
        Assert.Equal(before, File.ReadAllBytes(dir.File("user.dat")));
    }

    /// <summary>The update's save fails inside the load, before the stored language is switched to: the alert must read as text all the same.</summary>
    [Fact]
    public void An_alert_raised_while_loading_reads_as_text_where_the_device_has_no_language()
    {
        using var dir = new FullDirectory();
        // The older version makes the start save the updated data, and the folder, made read-only
        // after seeding, refuses it.
        Seed(dir.Path, data => data.games.Add(Game("Alpha", 1, "Any%")), version: "1.0.0");
        dir.MakeReadOnly();

        using var host = Start(dir.Path, language: "Unknown");

        var alert = (AlertDialog)Manager.Dialogs[0]; // the update's alert follows it
        // Written as literal English and not through T, so that the check does not lean on the
        // same lookup as the alert. A raw key in place of a text would fail here.
        Assert.Equal(("Warning", "OK"), (alert.HeaderText.Value, Texts(alert.ButtonPanel)[0]));
        Assert.StartsWith("Your data could not be saved", alert.StaticBodyText.Value);
    }
}
