/*
 * Runs the app with desktop options and uses keys alone to move through lists, an alert and the
 * settings. StartWithGames seeds two games, the tests press keys, and Marked tells which row or
 * control carries the visible focus mark. ReadBack decodes the data file while the app is still
 * running, which shows that a change was saved without a restart.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

/// <summary>Getting through the screens without the pointer: rows by arrows and Enter, the settings' controls by arrows and Enter.</summary>
[Collection("App")]
public class KeyboardNavigationTests
{
    private static HeadlessHost StartWithGames(TempDirectory dir)
    {
        Seed(dir.Path, data =>
        {
            data.games.AddRange([Game("Alpha", 2, "Any%", "100%"), Game("Beta", 0, "Glitchless")]);
            // Marked as seen so that opening a category brings up no alert, which would take the
            // next keys.
            data.hasSeenScreenlockWarning = true;
        });
        return Start(dir.Path, desktop: new FakeDesktopOptions());
    }

    /// <summary>
    /// False both when the mark is inactive and when the row has no such child.
    /// </summary>
    private static bool Marked(SceneObject row) => row.FindChild(ChildNames.FocusMark) is { ActiveSelf: true };

    private static UserData ReadBack(string dir) => UserDataReader.Read(File.ReadAllBytes(Path.Combine(dir, "user.dat")));

    [Fact]
    public void Arrows_walk_the_rows_with_a_visible_mark_and_Enter_opens_the_row_on_every_list()
    {
        using var dir = new TempDirectory();
        using var host = StartWithGames(dir);
        // Nothing is marked at first, so the first press marks the first row: the three presses
        // give Alpha, Beta and Beta again.
        host.PressKey(Key.Down);
        host.PressKey(Key.Down);
        host.PressKey(Key.Down); // stays on the last row
        var rows = Manager.GamesPanel.ContentPanel.Children;
        Assert.Equal([false, true], rows.Select(Marked));
        host.PressKey(Key.Up);
        Assert.Equal([true, false], rows.Select(Marked));
        host.PressKey(Key.Down);
        host.PressKey(Key.Enter);
        Assert.Equal((Quillrun.Screens.Categories, "Beta"), (Manager.CurScreen, Manager.CatsPanel.TitleText.Value));

        // The newly opened list starts without a mark too, so one press reaches its only category.
        host.PressKey(Key.Down);
        host.PressKey(Key.Enter);
        Assert.Equal((Quillrun.Screens.Segments, "Glitchless"), (Manager.CurScreen, Manager.SegsPanel.TitleText.Value));
    }

    [Fact]
    public void E_edits_the_list_and_Delete_asks_before_it_deletes_and_saves()
    {
        using var dir = new TempDirectory();
        using var host = StartWithGames(dir);
        host.PressKey(Key.Down);
        host.PressKey(Key.Delete);
        var question = (AlertDialog)Assert.Single(Manager.Dialogs);
        Assert.Equal("Delete “Alpha” with everything in it?", question.StaticBodyText.Value);
        // Delete has the focus when the question opens; one Tab moves it to Cancel.
        host.PressKey(Key.Tab);
        host.PressKey(Key.Enter); // Cancel
        Assert.Equal(2, Store.Userdata.games.Count);
        // No arrow is pressed in between: the mark has to stay on Alpha through the cancelled
        // question.
        host.PressKey(Key.Delete);
        host.PressKey(Key.Enter); // Delete, the default
        // Read from the file, since a confirmed deletion is saved without a further step.
        Assert.Equal(["Beta"], ReadBack(dir.Path).games.Select(g => g.name));
        Assert.Equal(["Beta"], Manager.GamesPanel.ContentPanel.Children.Select(r => r.GetComponent<GameListItem>()!.NameText.Value));

        host.PressKey(Key.E);
        Assert.Equal(ScrollViewState.Editing, Manager.GamesPanel.CurScrollViewState);
    }

    [Fact]
    public void Ctrl_comma_opens_the_settings_where_arrows_walk_the_controls_and_Enter_opens_a_dropdown_chosen_by_arrows()
    {
        using var dir = new TempDirectory();
        using var host = StartWithGames(dir);
        host.PressKey(Key.Comma, KeyModifiers.Control);
        Assert.Equal(Quillrun.Screens.Settings, Manager.CurScreen);
        var panel = Manager.SettingsPanel;
        var precision = panel.TimerPrecisionDropdown;
        // Stops at the mark or after 20 presses, so a control that cannot be reached fails the
        // next check instead of looping for ever.
        for (var i = 0; i < 20 && !Marked(precision.Owner); i++) host.PressKey(Key.Down);
        Assert.True(Marked(precision.Owner));
        var before = precision.Value;

        host.PressKey(Key.Enter);
        Assert.True(precision.IsExpanded);
        // Moves one option below the current one, which is why the value grows by exactly one.
        host.PressKey(Key.Down);
        host.PressKey(Key.Enter);
        Assert.False(precision.IsExpanded);
        Assert.Equal(before + 1, precision.Value);
        Assert.Equal(before + 1, ReadBack(dir.Path).timerPrecision);

        // Opened again and moved, but left with Escape: the choice is dropped, and the key closes
        // only the dropdown, not the settings screen.
        host.PressKey(Key.Enter);
        host.PressKey(Key.Up);
        host.PressKey(Key.Escape);
        Assert.False(precision.IsExpanded);
        Assert.Equal(before + 1, precision.Value);
        Assert.Equal(Quillrun.Screens.Settings, Manager.CurScreen);
    }
}
