/*
 * Runs the app's scene in a window session, adds a game row, types its name, saves with Ctrl+S and
 * looks for the name in the file on disk. Keys come from xdotool, outside the loop, while the add
 * button is clicked through OnLoop. Since the two are not synchronised, each step waits for its
 * result in the scene before the next input is sent.
 */
using Quillrun.Desktop.Tests.Support;
using Quillrun.Engine;

namespace Quillrun.Desktop.Tests;

/// <summary>The editing lists' keys through the real window: X key events, SDL's key codes and modifiers.</summary>
[Collection("Window")]
public class EditingKeysWindowTests
{
    private static void Key(WindowSession session, string keys) => X11.Xdotool("key", "--window", session.Window, keys);

    [DisplayFact]
    public void A_new_game_typed_into_its_focused_name_and_saved_with_ctrl_s_is_in_the_file()
    {
        try
        {
            using var session = new WindowSession(QuillrunApp.BuildScene);
            var manager = () => ScreenManager.Instance!;
            session.WaitFor(_ => manager().Dialogs.Count == 1, "the welcome alert");
            Key(session, "Escape");
            session.WaitFor(_ => manager().Dialogs.Count == 0, "the alert's close");

            session.OnLoop(_ =>
            {
                manager().GamesPanel.OnClickAddButton();
                return true;
            });
            session.WaitFor(_ => manager().GamesPanel.GetFocusedInputField() is not null, "the new row's focused name field");
            X11.Xdotool("type", "--window", session.Window, "Celeste");
            Key(session, "Tab");
            // The name must have reached the user data before Ctrl+S, or the save could write the
            // row without it.
            session.WaitFor(_ => UserDataController.Instance!.Userdata.games[0].name == "Celeste", "the typed name");
            Key(session, "ctrl+s");

            session.WaitFor(_ => !manager().GamesPanel.FooterPanel.ActiveSelf, "the save");
            var file = File.ReadAllBytes(Path.Combine(session.DataDirectory, "user.dat"));
            Assert.True(file.AsSpan().IndexOf("Celeste"u8) >= 0, "the saved file holds the name");
        }
        finally
        {
            // The scene's instances are static, so they are cleared even after a failure; the
            // session, declared inside the try, is disposed first.
            QuillrunApp.ClearInstances();
        }
    }
}
