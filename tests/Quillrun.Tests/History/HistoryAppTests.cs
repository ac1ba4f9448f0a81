/*
 * Runs the whole app on a temporary folder to check how it loads and keeps the history next to
 * user.dat. Each test seeds user.dat before Start, then looks at the running app through its
 * static members. Those are shared by the process, so the class belongs to the "App" collection,
 * whose tests xUnit does not run in parallel.
 */
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.History;

/// <summary>The history as the running app keeps it beside user.dat.</summary>
[Collection("App")]
public sealed class HistoryAppTests
{
    private static string T(string key) => TextManager.Instance!.GetString(key);

    /// <summary>
    /// The dialog has two body texts, and only the one whose object is active shows the message.
    /// </summary>
    private static string BodyOf(AlertDialog alert) => alert.StaticBodyText.Owner.ActiveSelf ? alert.StaticBodyText.Value : alert.ScrollingBodyText.Value;

    [Fact]
    public void A_damaged_history_is_set_aside_with_user_dat_untouched_and_the_user_told()
    {
        using var dir = new TempDirectory();
        Seed(dir.Path, d => d.games.Add(Game("Hollow", 3, "Any%")));
        // Read before the app starts, to prove later that recovery changed no byte of it.
        var userDat = File.ReadAllBytes(dir.File("user.dat"));
        File.WriteAllText(dir.File(HistoryStore.FileName), "not a history at all, but long enough to be looked at as one");

        using var host = Start(dir.Path);

        var aside = Store.History.UnreadableFileName!;
        Assert.StartsWith("history.db.unreadable-", aside);
        Assert.True(File.Exists(dir.File(aside)));
        var alert = (AlertDialog)Assert.Single(Manager.Dialogs);
        Assert.Equal(T("ALERT_HISTORY_UNREADABLE").Replace("VALUE", aside), BodyOf(alert));
        Assert.Equal(userDat, File.ReadAllBytes(dir.File("user.dat")));
        Assert.Equal("Any%", Store.Userdata.games[0].categories[0].name);
    }

    [Fact]
    public void A_rename_saved_in_the_app_carries_the_history_to_the_next_start()
    {
        using var dir = new TempDirectory();
        Seed(dir.Path, d => d.games.Add(Game("Hollow", 3, "Any%")));
        // Leaving the block shuts the first app down, so the second has only the files to go by.
        using (Start(dir.Path))
        {
            var cat = Store.Userdata.games[0].categories[0];
            Store.History.Begin(cat, HistoryFixture.Day, HistoryFixture.Day);
            cat.name = "Any% NMG";
            Store.Save();
        }
        using (Start(dir.Path))
        {
            var attempt = Assert.Single(Store.History.For(Store.Userdata.games[0].categories[0]).Attempts);
            Assert.Equal("Any% NMG", attempt.Category!.Name);
        }
    }
}
