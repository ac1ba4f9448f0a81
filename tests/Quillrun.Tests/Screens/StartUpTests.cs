/*
 * Checks what the user finds when the app starts: the screen, the selected game and category, the
 * alerts and the display's sleep setting. Tests write user data into a temporary folder first and
 * then call Start, which returns once the app is up. One test instead builds the host by hand, to
 * look at the frame before loading has finished. Tests about what happens only once start the app
 * twice on one folder, disposing the first host before the second start.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

public sealed class StartUpTests
{
    /// <summary>
    /// The last dialog in the list is the one on top. Throws when none is open or when it is not an
    /// alert.
    /// </summary>
    private static AlertDialog TopAlert => (AlertDialog)Manager.Dialogs[^1];

    private static string T(string key) => Strings.GetString(key);

    [Fact]
    public void First_start_shows_the_welcome_alert_over_the_games_screen_and_the_next_start_shows_none()
    {
        using var dir = new TempDirectory();
        // The block ends the first app, so that the second start finds the folder as a closed app
        // leaves it.
        using (var host = Start(dir.Path))
        {
            Assert.Equal(Quillrun.Screens.Games, Manager.CurScreen);
            Assert.True(Manager.GamesPanel.Owner.ActiveSelf);
            var alert = Assert.Single(Manager.Dialogs);
            var welcome = (AlertDialog)alert;
            Assert.Equal(T("ALERT_WELCOME"), welcome.HeaderText.Value);
            // An alert has two body texts, one static and one inside a scroll view, and only the
            // one in use holds the text. Which it is depends on the alert, so the active one is
            // read.
            var body = welcome.StaticBodyText.Owner.ActiveSelf ? welcome.StaticBodyText.Value : welcome.ScrollingBodyText.Value;
            Assert.Equal(T("ALERT_WELCOME_BODY_1") + "\n\n" + T("ALERT_WELCOME_BODY_2"), body);
            Assert.Equal(1, welcome.ButtonCount);
            Assert.Same(host.Player.Root, welcome.Owner.Parent);
            Assert.False(Manager.ShowWelcomeDialog);
        }
        using (Start(dir.Path))
        {
            Assert.Empty(Manager.Dialogs);
        }
    }

    [Fact]
    public void The_first_frame_shows_no_screen_while_the_file_loads_and_the_next_frames_its_last_screen_and_alert()
    {
        using var dir = new TempDirectory();
        // Indexes 0 and 0 point at Mario's Any%, so the segments screen is due to reopen, and the
        // older version makes the update alert due too. Both must be missing from the first frame.
        Seed(dir.Path, d =>
        {
            d.games.Add(Game("Mario", 3, "Any%"));
            d.lastGameIndex = 0;
            d.lastCatIndex = 0;
        }, version: "1.2.0");
        // Put together by hand because Start would run on past the first frame. Use makes Manager
        // and Store refer to this host, and the handler clears the app's static instances when it
        // is disposed.
        using var host = new HeadlessHost(QuillrunApp.BuildScene, dir.Path);
        host.Disposed += QuillrunApp.ClearInstances;
        Use(host);

        // A single frame is not enough for loading to finish, so the app is not started yet and
        // shows neither a panel nor the activity overlay.
        host.Step();
        Assert.False(Manager.IsStarted);
        Assert.False(Manager.ActivityFilter.ActiveSelf);
        Assert.All(Manager.ScreenPanels.Values, p => Assert.False(p.Owner.ActiveSelf));
        Assert.Empty(Manager.Dialogs);

        // Carries the same host through the rest of its start; the checks after it see the
        // finished state.
        QuillrunApp.StartHeadless(host);
        Assert.False(Manager.ActivityFilter.ActiveSelf);
        Assert.Equal(Quillrun.Screens.Segments, Manager.CurScreen);
        Assert.Equal("Mario", Store.Userdata.games[0].name);
        Assert.Equal(T("ALERT_UPDATED"), TopAlert.HeaderText.Value);
    }

    [Fact]
    public void A_file_of_another_version_shows_the_changelist_once()
    {
        using var dir = new TempDirectory();
        Seed(dir.Path, _ => { }, version: "1.2.0");
        using (var host = Start(dir.Path))
        {
            Assert.Equal(T("ALERT_UPDATED"), TopAlert.HeaderText.Value);
            // A missing text asset counts as empty text. The alert's text is then read from
            // whichever body is visible.
            var changelist = host.Platform.TextAssets.Read("changelist") ?? "";
            Assert.Equal(changelist, TopAlert.ScrollingBodyText.Owner.ActiveInHierarchy ? TopAlert.ScrollingBodyText.Value : TopAlert.StaticBodyText.Value);
            Assert.Single(Manager.Dialogs);
        }
        // The first start has recorded the current version, so the second finds nothing to
        // announce.
        using (Start(dir.Path)) Assert.Empty(Manager.Dialogs);
    }

    /// <summary>
    /// An index counts only if it exists in the seeded games, and a category only under a valid
    /// game. Game 5 does not exist, so {5, 0} falls back to the games with both indexes at -1. Game
    /// 2 has a single category, so {2, 1} keeps the game but opens its categories with -1.
    /// </summary>
    public static TheoryData<int, int, Quillrun.Screens, int, int> StoredPositions => new()
    {
        // stored game, stored category -> screen, curGameIndex, curCatIndex
        { -1, -1, Quillrun.Screens.Games, -1, -1 },
        { 5, -1, Quillrun.Screens.Games, -1, -1 },
        { 5, 0, Quillrun.Screens.Games, -1, -1 },
        { 1, -1, Quillrun.Screens.Categories, 1, -1 },
        { 2, 1, Quillrun.Screens.Categories, 2, -1 },
        { 1, 7, Quillrun.Screens.Categories, 1, -1 },
        { 0, 1, Quillrun.Screens.Segments, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(StoredPositions))]
    public void The_last_screen_reopens_from_the_stored_indexes(int game, int cat, Quillrun.Screens screen, int curGame, int curCat)
    {
        using var dir = new TempDirectory();
        Seed(dir.Path, data =>
        {
            // The table depends on these sizes: games 0 and 1 have two categories each, and game 2
            // has one.
            data.games.AddRange([Game("A", 2, "Any%", "100%"), Game("B", 1, "Any%", "Low%"), Game("C", 1, "Only")]);
            data.lastGameIndex = game;
            data.lastCatIndex = cat;
            data.hasSeenScreenlockWarning = true;
        });
        using var host = Start(dir.Path);
        Assert.Equal(screen, Manager.CurScreen);
        Assert.Equal(curGame, Manager.curGameIndex);
        Assert.Equal(curCat, Manager.curCatIndex);
        PanelController showing = screen switch
        {
            Quillrun.Screens.Games => Manager.GamesPanel,
            Quillrun.Screens.Categories => Manager.CatsPanel,
            _ => Manager.SegsPanel,
        };
        var all = new PanelController[] { Manager.GamesPanel, Manager.CatsPanel, Manager.SegsPanel };
        // Compares each panel with the expected one, so this fails both when the right panel is
        // hidden and when another is showing behind it.
        Assert.All(all, p => Assert.Equal(p == showing, p.Owner.ActiveSelf));
        Assert.False(Manager.SettingsPanel.Owner.ActiveSelf);
        Assert.Empty(Manager.Dialogs);
    }

    /// <summary>
    /// The stored indexes reopen the segments screen in both cases; only the setting differs, so
    /// the sleep timeout follows from it alone.
    /// </summary>
    [Theory]
    [InlineData(true, SleepTimeout.NeverSleep)]
    [InlineData(false, SleepTimeout.SystemSetting)]
    public void Reopening_a_category_keeps_the_display_awake_only_under_the_setting(bool disableScreenlock, int sleep)
    {
        using var dir = new TempDirectory();
        Seed(dir.Path, data =>
        {
            data.games.Add(Game("A", 3, "Any%"));
            data.lastGameIndex = 0;
            data.lastCatIndex = 0;
            data.disableScreenlock = disableScreenlock;
        });
        using var host = Start(dir.Path);
        Assert.Equal(Quillrun.Screens.Segments, Manager.CurScreen);
        Assert.Equal(sleep, host.Device.SleepTimeout);
        // The names come from Game, which was asked for three segments, and show that the rows
        // were filled and not just the screen switched.
        Assert.Equal(["Seg 1", "Seg 2", "Seg 3"], Rows(Manager.SegsPanel).Select(r => r.GetComponent<SegListItem>()!.NameText.Value));
    }

    [Fact]
    public void Start_hides_the_icon_picker_settings_activity_overlay_and_status_bar()
    {
        using var host = Start();
        Assert.False(Manager.IconPicker.IsShowing);
        Assert.False(Manager.SettingsPanel.Owner.ActiveSelf);
        Assert.False(Manager.ActivityFilter.ActiveSelf);
        Assert.False(Manager.StatusBarPanel.ActiveSelf);
    }
}
