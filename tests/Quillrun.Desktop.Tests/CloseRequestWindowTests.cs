/*
 * Runs the app's own scene in a real window and asks it to close twice while a game list is being
 * edited. The first question is answered with Escape and the window must stay; the second with
 * Discard and the session must end. Each step waits for the dialog count to change, because keys
 * reach the app with a delay.
 */
using Quillrun.Desktop.Tests.Support;

namespace Quillrun.Desktop.Tests;

/// <summary>The window manager's close (Alt+F4 under openbox) reaches the app as a request it may answer.</summary>
[Collection("Window")]
public class CloseRequestWindowTests
{
    [DisplayFact]
    public void Closing_the_window_while_editing_asks_first_Escape_stays_and_Discard_closes()
    {
        using var manager = new WindowManager();
        using var session = new WindowSession(Program.BuildScene);
        try
        {
            session.WaitFor(_ => ScreenManager.Instance?.Dialogs.Count == 1, "the welcome alert");
            session.OnLoop(_ =>
            {
                // The welcome alert has to go first, as the waits below count open dialogs and
                // expect the question to be the only one.
                ScreenManager.Instance!.Dialogs[0].OnClickAndroidBackButton();
                ScreenManager.Instance.GamesPanel.OnClickEditButton();
                return 0;
            });

            CloseWithTheWindowManager(session);
            session.WaitFor(_ => ScreenManager.Instance!.Dialogs.Count == 1, "the question");
            X11.Xdotool("key", "--window", session.Window, "Escape");
            session.WaitFor(_ => ScreenManager.Instance!.Dialogs.Count == 0, "the question to close");
            Assert.False(session.HasEnded(TimeSpan.FromMilliseconds(300)), "the window closed although the user stayed");

            CloseWithTheWindowManager(session);
            session.WaitFor(_ => ScreenManager.Instance!.Dialogs.Count == 1, "the question again");
            session.OnLoop(_ =>
            {
                var question = (AlertDialog)ScreenManager.Instance!.Dialogs[0];
                question.OnClickButton(question.ButtonPanel.Children.First(c => c.Name == "1"));
                return 0;
            });
            Assert.True(session.HasEnded(TimeSpan.FromSeconds(10)), "Discard did not close the window");
        }
        finally
        {
            // The instances are static and outlive the session, so they are cleared even when an
            // assertion fails.
            QuillrunApp.ClearInstances();
        }
    }

    private static void CloseWithTheWindowManager(WindowSession session)
    {
        // The key press below names no window and goes to whichever has the focus, so the app's
        // window must be active before it is sent.
        X11.Xdotool("windowactivate", "--sync", session.Window);
        X11.Xdotool("key", "alt+F4");
    }
}
