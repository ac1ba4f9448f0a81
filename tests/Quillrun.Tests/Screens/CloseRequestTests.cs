/*
 * Asks a headless app to close its window in the middle of an edit and follows the answer through
 * to the stored data. RequestClose returns whether the window may close at once; when it returns
 * false, a question is open, and its answer may lead the app to ask the device to quit. The tests
 * count those quit requests, then start a second app on the same folder to see which name was
 * saved.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

/// <summary>Closing the window while a list is being edited asks first: save, discard or stay.</summary>
public sealed class CloseRequestTests
{
    private static GamesPanel Games => Manager.GamesPanel;

    private static HeadlessHost StartEditing(TempDirectory dir)
    {
        Seed(dir.Path, data =>
        {
            data.games.Add(Game("Mario"));
            data.hasSeenScreenlockWarning = true;
        });
        // The seed marks the screen lock warning as seen and remaining alerts are dismissed, so
        // the close question is the single dialog later.
        var host = Start(dir.Path);
        host.DismissAlerts();
        host.Tap(Games.EditButton);
        var field = Rows(Games)[0].GetComponent<EditGameListItem>()!.GameNameInputField;
        host.Tap(field.Owner);
        // Selects the old name so that typing replaces it. The field keeps the focus, so "Luigi"
        // is still being typed when the close is requested.
        host.PressKey(Key.A, KeyModifiers.Control);
        host.Type("Luigi");
        return host;
    }

    /// <summary>
    /// Button 0 saves, 1 discards and 2 stays. Staying does not save either, so the restart still
    /// finds "Mario".
    /// </summary>
    [Theory]
    [InlineData(0, "Luigi", 1)]
    [InlineData(1, "Mario", 1)]
    [InlineData(2, "Mario", 0)]
    public void A_close_while_editing_asks_and_the_answer_saves_discards_or_stays(int answer, string stored, int quits)
    {
        using var dir = new TempDirectory();
        using (var host = StartEditing(dir))
        {
            Assert.False(host.RequestClose());
            // A second request while the question is open is refused too and must not stack
            // another dialog.
            Assert.False(host.RequestClose());
            var question = Assert.IsType<AlertDialog>(Assert.Single(Manager.Dialogs));
            Assert.Contains(AppFixture.Strings.GetString("ALERT_CLOSE_UNSAVED"), Texts(question.Owner));

            host.Tap(question.ButtonPanel.Children.Where(c => c.GetComponent<Button>() is not null).ElementAt(answer));

            Assert.Empty(Manager.Dialogs);
            Assert.Equal(quits, host.Device.QuitRequests);
            if (quits == 0) Assert.Equal(ScrollViewState.Editing, Games.CurScrollViewState);
        }
        using (Start(dir.Path)) Assert.Equal(stored, Store.Userdata.games[0].name);
    }

    [Fact]
    public void Enter_answers_the_question_at_once_though_a_field_was_being_typed_in()
    {
        using var dir = new TempDirectory();
        using (var host = StartEditing(dir))
        {
            Assert.False(host.RequestClose());
            // Enter must go to the question's first button, which saves, and not merely end the
            // typing in the field behind it. The typed name is saved all the same.
            host.PressKey(Key.Enter);
            Assert.Empty(Manager.Dialogs);
            Assert.Equal(1, host.Device.QuitRequests);
        }
        using (Start(dir.Path)) Assert.Equal("Luigi", Store.Userdata.games[0].name);
    }

    [Fact]
    public void A_close_while_a_first_game_is_being_added_asks_too()
    {
        using var dir = new TempDirectory();
        using (var host = Start(dir.Path))
        {
            host.DismissAlerts();
            host.Tap(Games.AddButton);
            // The text is typed without tapping a field, so adding a game must put the focus in
            // its name field.
            host.Type("Celeste");
            Assert.False(host.RequestClose());
            var question = Assert.IsType<AlertDialog>(Assert.Single(Manager.Dialogs));
            host.Tap(question.ButtonPanel.FindChild("0")!);
            Assert.Equal(1, host.Device.QuitRequests);
        }
        using (Start(dir.Path)) Assert.Equal("Celeste", Assert.Single(Store.Userdata.games).name);
    }

    [Fact]
    public void Outside_editing_the_window_closes_at_once()
    {
        using var dir = new TempDirectory();
        using var host = Start(dir.Path);
        host.DismissAlerts();
        // With nothing being edited the request is granted directly, without a question.
        Assert.True(host.RequestClose());
        Assert.Empty(Manager.Dialogs);
    }
}
