/*
 * Follows the app from screen to screen: rows and back buttons, the back key, alerts, the activity
 * overlay, the icon picker and the screen-lock warning. StartWithGames seeds the data, TapRow
 * opens games and categories, and the checks read the static Manager, Store and the host's log and
 * device. The back key is offered to what lies on top first: the overlay swallows it, an alert or
 * the picker closes on it, and only then does the current panel act by its scroll view state.
 * Tests of stored state dispose the first host and start a second one on the same directory.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

public sealed class NavigationTests
{
    /// <summary>Two games, the first with two categories of two segments; the screen-lock warning not yet seen.</summary>
    private static HeadlessHost StartWithGames(TempDirectory dir, bool seenWarning = false, FakeDesktopOptions? desktop = null)
    {
        Seed(dir.Path, data =>
        {
            data.games.AddRange([Game("Alpha", 2, "Any%", "100%"), Game("Beta")]);
            // Tests that open a category for another reason pass true, or the warning's dialog
            // would take their next back key.
            data.hasSeenScreenlockWarning = seenWarning;
        });
        // Without desktop options a back key on the games screen asks to quit; with them it does
        // nothing there.
        return Start(dir.Path, desktop: desktop);
    }

    private static void TapRow(HeadlessHost host, PanelController panel, int index) => host.Tap(Rows(panel)[index]);

    /// <summary>
    /// Takes the expected text from the app's own strings, so a reworded message does not break the
    /// test.
    /// </summary>
    private static string T(string key) => AppFixture.Strings.GetString(key);

    [Fact]
    public void Tapping_rows_opens_a_game_then_a_category_and_stores_both_at_once()
    {
        using var dir = new TempDirectory();
        using (var host = StartWithGames(dir, seenWarning: true))
        {
            Assert.Equal(["Alpha", "Beta"], Rows(Manager.GamesPanel).Select(r => r.GetComponent<GameListItem>()!.NameText.Value));
            TapRow(host, Manager.GamesPanel, 0);
            Assert.Equal(Quillrun.Screens.Categories, Manager.CurScreen);
            Assert.False(Manager.GamesPanel.Owner.ActiveSelf);
            Assert.Equal("Alpha", Manager.CatsPanel.TitleText.Value);
            // Stored as soon as the game opens, before any category is chosen.
            Assert.Equal(0, Store.Userdata.lastGameIndex);

            TapRow(host, Manager.CatsPanel, 1);
            Assert.Equal(Quillrun.Screens.Segments, Manager.CurScreen);
            Assert.Equal((0, 1), (Manager.curGameIndex, Manager.curCatIndex));
            Assert.Equal("100%", Manager.SegsPanel.TitleText.Value);
            Assert.Equal("Alpha", Manager.SegsPanel.SubtitleText.Value);

            // Segment rows lead nowhere while viewing, so the tap must leave the screen as it is.
            TapRow(host, Manager.SegsPanel, 0);
            Assert.Equal(Quillrun.Screens.Segments, Manager.CurScreen);
        }
        using (Start(dir.Path))
        {
            // No tap comes before this: the stored indices alone bring the user back to the second
            // category.
            Assert.Equal(Quillrun.Screens.Segments, Manager.CurScreen);
            Assert.Equal((0, 1), (Manager.curGameIndex, Manager.curCatIndex));
        }
    }

    /// <summary>
    /// Both rows show the same 65.3 seconds: layout 0 with one decimal gives "1:05.3", and layout 1
    /// with three gives "1m 05s 300ms".
    /// </summary>
    [Theory]
    [InlineData(0, 1, "1:05.3")]
    [InlineData(1, 3, "1m 05s 300ms")]
    public void The_categories_list_shows_a_personal_best_in_the_users_layout_and_precision(int format, int precision, string shown)
    {
        using var dir = new TempDirectory();
        Seed(dir.Path, data =>
        {
            data.games.Add(Game("Alpha", 2, "Any%", "100%"));
            // A category's personal best is the split time of its last segment.
            data.games[0].categories[0].segments[^1].pbSplitTime = 65.3;
            data.timerFormat = format;
            data.timerPrecision = precision;
        });
        using var host = Start(dir.Path);
        TapRow(host, Manager.GamesPanel, 0);
        var bestTimes = Rows(Manager.CatsPanel).Select(r => r.FindChild("BestTimeText")!.GetComponent<Text>()!.Value);
        // The second category has no time, and its text stays empty instead of showing zero.
        Assert.Equal([shown, ""], bestTimes);
    }

    [Fact]
    public void Back_buttons_step_back_to_the_games_screen_and_a_restart_opens_it()
    {
        using var dir = new TempDirectory();
        using (var host = StartWithGames(dir, seenWarning: true))
        {
            TapRow(host, Manager.GamesPanel, 0);
            TapRow(host, Manager.CatsPanel, 0);
            host.Tap(Manager.SegsPanel.BackButton);
            Assert.Equal(Quillrun.Screens.Categories, Manager.CurScreen);
            // Leaving the segments clears only the category index; the game stays chosen.
            Assert.Equal((0, -1), (Manager.curGameIndex, Manager.curCatIndex));
            // The device may sleep by its own setting again once the segments screen is left.
            Assert.Equal(SleepTimeout.SystemSetting, host.Device.SleepTimeout);
            host.Tap(Manager.CatsPanel.BackButton);
            Assert.Equal(Quillrun.Screens.Games, Manager.CurScreen);
            // With both stored indices at -1 there is nothing to reopen, which is why the restart
            // below lands on the games screen.
            Assert.Equal((-1, -1), (Store.Userdata.lastGameIndex, Store.Userdata.lastCatIndex));

            // On the games screen this button opens the settings, unlike the back key, which asks
            // to quit there.
            host.Tap(Manager.GamesPanel.BackButton);
            Assert.Equal(Quillrun.Screens.Settings, Manager.CurScreen);
            Assert.True(Manager.SettingsPanel.Owner.ActiveSelf);
            Assert.False(Manager.GamesPanel.Owner.ActiveSelf);
            host.Tap(Manager.SettingsPanel.Owner.FindChild("TitleBar/BackButton")!);
            Assert.Equal(Quillrun.Screens.Games, Manager.CurScreen);
            Assert.True(Manager.GamesPanel.Owner.ActiveSelf);
        }
        using (Start(dir.Path)) Assert.Equal(Quillrun.Screens.Games, Manager.CurScreen);
    }

    [Fact]
    public void The_back_key_steps_back_through_the_viewing_screens_and_quits_on_the_games_screen()
    {
        using var dir = new TempDirectory();
        using var host = StartWithGames(dir, seenWarning: true);
        TapRow(host, Manager.GamesPanel, 0);
        TapRow(host, Manager.CatsPanel, 0);
        host.PressBack();
        Assert.Equal(Quillrun.Screens.Categories, Manager.CurScreen);
        host.PressBack();
        Assert.Equal(Quillrun.Screens.Games, Manager.CurScreen);
        // Checked before the last press, so the single request below can come only from the games
        // screen.
        Assert.Equal(0, host.Device.QuitRequests);
        host.PressBack();
        Assert.Equal(1, host.Device.QuitRequests);
        Assert.Contains("GamesPanel.OnClickAndroidBackButton Viewing", host.LogLines);
        Assert.Contains("Quit application", host.LogLines);
    }

    [Fact]
    public void On_a_desktop_the_back_key_on_the_games_screen_does_nothing()
    {
        using var dir = new TempDirectory();
        // The desktop options are what keep the same key from asking to quit.
        using var host = StartWithGames(dir, seenWarning: true, desktop: new FakeDesktopOptions());
        host.PressBack();
        host.PressBack();
        Assert.Equal((Quillrun.Screens.Games, 0), (Manager.CurScreen, host.Device.QuitRequests));
    }

    [Fact]
    public void The_back_key_does_nothing_on_the_settings_screen()
    {
        using var host = Start();
        host.DismissAlerts();
        // Reaches the settings by the games screen's button, since the key itself would ask to
        // quit.
        host.Tap(Manager.GamesPanel.BackButton);
        host.PressBack();
        Assert.Equal(Quillrun.Screens.Settings, Manager.CurScreen);
        Assert.Equal(0, host.Device.QuitRequests);
    }

    /// <summary>
    /// The depth is the number of lists opened first: 0 stays on the games, 1 goes on to the
    /// categories, 2 to the segments.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_back_key_in_editing_mode_drops_the_edits_on_every_list_screen(int depth)
    {
        using var dir = new TempDirectory();
        using var host = StartWithGames(dir, seenWarning: true);
        // Declared as the base type so that one body can edit whichever panel the depth leads to.
        PanelController panel = Manager.GamesPanel;
        if (depth >= 1) { TapRow(host, Manager.GamesPanel, 0); panel = Manager.CatsPanel; }
        if (depth >= 2) { TapRow(host, Manager.CatsPanel, 0); panel = Manager.SegsPanel; }
        var screen = Manager.CurScreen;
        host.Tap(panel.EditButton);
        Assert.Equal(ScrollViewState.Editing, panel.CurScrollViewState);
        // Counted in editing mode before the row is added; once the edits are dropped, the viewing
        // list must have this many rows again.
        var rowsBefore = Rows(panel).Count;
        host.Tap(panel.AddButton);
        Assert.Equal(rowsBefore + 1, Rows(panel).Count);

        // The new row's field is being typed into: the first back key only ends the typing.
        host.PressBack();
        Assert.Equal(ScrollViewState.Editing, panel.CurScrollViewState);
        Assert.Null(panel.GetFocusedInputField());
        host.PressBack();
        Assert.Equal(screen, Manager.CurScreen);
        Assert.Equal(ScrollViewState.Viewing, panel.CurScrollViewState);
        Assert.Equal(rowsBefore, Rows(panel).Count);
        // The log line starts with the panel's runtime type, for example "CatsPanel" at depth 1,
        // so it shows that the right panel got the key.
        Assert.Contains(panel.GetType().Name + ".OnClickAndroidBackButton Editing", host.LogLines);
    }

    [Theory]
    [InlineData(ScrollViewState.Typing)]
    [InlineData(ScrollViewState.Timing)]
    public void The_back_key_does_nothing_while_typing_or_timing(ScrollViewState state)
    {
        using var dir = new TempDirectory();
        using var host = StartWithGames(dir, seenWarning: true);
        TapRow(host, Manager.GamesPanel, 0);
        Manager.CatsPanel.EnterEditingMode();
        // Sets the state directly, with neither a field nor a running timer, so that the state
        // alone decides what the key does.
        Manager.CatsPanel.SetScrollViewState(state);
        host.PressBack();
        Assert.Equal(Quillrun.Screens.Categories, Manager.CurScreen);
        Assert.Equal(state, Manager.CatsPanel.CurScrollViewState);
        // The press does reach the panel, which logs it and then leaves everything alone.
        Assert.Contains("CatsPanel.OnClickAndroidBackButton " + state, host.LogLines);
    }

    [Fact]
    public void With_two_alerts_open_one_back_key_closes_only_the_top_one_and_the_screen_stays()
    {
        using var dir = new TempDirectory();
        using var host = StartWithGames(dir, seenWarning: true);
        TapRow(host, Manager.GamesPanel, 0);
        var answers = new List<string>();
        // The answers are collected in order, each with its alert's name and button index, so a
        // wrong alert or a second answer would show.
        Manager.ShowAlert("first", "body", ["Yes", "No"], i => answers.Add("first " + i));
        Manager.ShowAlert("second", "body", ["A", "B", "C"], i => answers.Add("second " + i));

        host.PressBack();
        // The back key answers with the last button: index 2 of A, B, C here, and index 1 of Yes,
        // No below.
        Assert.Equal(["second 2"], answers);
        Assert.Equal("first", ((AlertDialog)Assert.Single(Manager.Dialogs)).HeaderText.Value);
        host.PressBack();
        Assert.Equal(["second 2", "first 1"], answers);
        Assert.Empty(Manager.Dialogs);
        Assert.Equal(Quillrun.Screens.Categories, Manager.CurScreen);
        Assert.Equal(2, host.LogLines.Count(l => l == "cancelling top alert dialog"));
        // Only with no alert left does a press reach the screen and step back.
        host.PressBack();
        Assert.Equal(Quillrun.Screens.Games, Manager.CurScreen);
    }

    [Fact]
    public async Task The_activity_overlay_hides_once_the_last_work_under_it_has_ended_however_it_ended()
    {
        using var dir = new TempDirectory();
        using var host = StartWithGames(dir, seenWarning: true);
        // Holds the overlay for as long as the given task runs. The using also releases it when
        // the task fails, since the exception passes through the disposal.
        static async Task Busy(Task work)
        {
            using (Manager.ShowActivityFilter()) await work;
        }
        // Completed by hand, so the test decides when each piece of work ends and in which order.
        var failing = new TaskCompletionSource();
        var slow = new TaskCompletionSource();
        var first = Busy(failing.Task);
        var second = Busy(slow.Task);

        failing.SetException(new IOException("the disk went away"));
        // Awaited before the check: the failed work has then released its hold, and only the
        // second one remains.
        await Assert.ThrowsAsync<IOException>(() => first);
        Assert.True(Manager.ActivityFilter.ActiveSelf, "the second look-up still runs");
        slow.SetResult();
        await second;
        Assert.False(Manager.ActivityFilter.ActiveSelf);

        // Hidden by hand while work runs: that work's end leaves a later overlay up.
        var stale = Manager.ShowActivityFilter();
        Manager.HideActivityFilter();
        using var later = Manager.ShowActivityFilter();
        // Disposing a handle from before the hiding must not count against the later one. A bare
        // counter would go 1, 0, 1 and back to 0 here, taking the later overlay down.
        stale.Dispose();
        Assert.True(Manager.ActivityFilter.ActiveSelf);
    }

    [Fact]
    public void The_back_key_is_ignored_while_the_activity_overlay_shows()
    {
        using var dir = new TempDirectory();
        using var host = StartWithGames(dir, seenWarning: true);
        TapRow(host, Manager.GamesPanel, 0);
        // An alert lies under the overlay, so a press that got through would close it and be
        // noticed.
        Manager.ShowAlert("alert", "body");
        Manager.ShowActivityFilter();
        var spinner = Manager.ActivityFilter.FindChild("Spinner")!.Transform;
        var angle = spinner.LocalRotation;
        host.Step();
        // The spinner turns with each step, which shows that the app keeps running while input is
        // blocked.
        Assert.NotEqual(angle, spinner.LocalRotation);
        // Marks the end of the log so far, so that the comparison below sees only the lines this
        // press adds, and all of them.
        var before = host.LogLines.Count;
        host.PressBack();
        Assert.Equal(["android back button down", "ignoring as activity filter is displayed"], host.LogLines.Skip(before));
        Assert.Single(Manager.Dialogs);
        host.Tap(Manager.Dialogs[0].Owner.FindChild("Panel/ButtonPanel/0")!); // the overlay takes the press
        Assert.Single(Manager.Dialogs);
        Manager.HideActivityFilter();
        // With the overlay gone the same key works again: it closes the alert and leaves the
        // screen alone.
        host.PressBack();
        Assert.Empty(Manager.Dialogs);
        Assert.Equal(Quillrun.Screens.Categories, Manager.CurScreen);
    }

    [Fact]
    public void The_back_key_closes_the_icon_picker_before_it_reaches_the_screen()
    {
        using var dir = new TempDirectory();
        using var host = StartWithGames(dir, seenWarning: true);
        TapRow(host, Manager.GamesPanel, 0);
        // Activated directly, since the categories are only being viewed here and what counts is
        // that the picker is showing.
        Manager.IconPicker.Owner.SetActive(true);
        host.PressBack();
        Assert.False(Manager.IconPicker.IsShowing);
        Assert.Equal(Quillrun.Screens.Categories, Manager.CurScreen);
    }

    [Fact]
    public void The_screen_lock_warning_shows_on_the_first_category_opened_once_per_file()
    {
        using var dir = new TempDirectory();
        using (var host = StartWithGames(dir))
        {
            TapRow(host, Manager.GamesPanel, 0);
            // Opening a game alone must not bring the warning; it belongs to the first category.
            Assert.Empty(Manager.Dialogs);
            TapRow(host, Manager.CatsPanel, 0);
            var alert = (AlertDialog)Assert.Single(Manager.Dialogs);
            Assert.Equal(T("ALERT_WARNING"), alert.HeaderText.Value);
            Assert.Equal(T("ALERT_SCREENLOCK_BODY_1") + "\n\n" + T("ALERT_SCREENLOCK_BODY_2"), alert.StaticBodyText.Value);
            // Set as soon as the warning is shown, before it is answered.
            Assert.True(Store.Userdata.hasSeenScreenlockWarning);
            host.Tap(alert.ButtonPanel.FindChild("0")!);
            Assert.Equal(Quillrun.Screens.Segments, Manager.CurScreen);
            host.PressBack();
            // Another category of the same file: the flag belongs to the user data, not to the
            // category.
            TapRow(host, Manager.CatsPanel, 1);
            Assert.Empty(Manager.Dialogs);
        }
        using (var host = Start(dir.Path))
        {
            // The restart reopens the segments that were open last, so one step back is needed to
            // reach the category rows.
            host.PressBack();
            TapRow(host, Manager.CatsPanel, 0);
            // Nothing appears after the restart either, so the flag was written to the file.
            Assert.Empty(Manager.Dialogs);
        }
    }
}
