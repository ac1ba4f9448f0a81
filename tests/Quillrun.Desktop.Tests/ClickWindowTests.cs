/*
 * Checks that one press of the mouse acts once in a real window, also when the window had no
 * focus, after typed text and when the click opens a dialog. Each test starts a window manager,
 * hands a fresh ClickScene to a WindowSession and sends input with xdotool. The scene's listeners
 * count what arrived, and the tests read those counts through the session's loop. Input arrives
 * some time after it is sent, so a test first waits for the expected effect and then pauses before
 * it compares the exact count.
 */
using System.Numerics;
using Quillrun.Desktop.Tests.Support;
using Quillrun.Engine;

namespace Quillrun.Desktop.Tests;

/// <summary>One press, one click: the real window under openbox, clicked through the X server.</summary>
[Collection("Window")]
public class ClickWindowTests
{
    /// <summary>A button that counts its clicks, one that opens a file dialog, and a text field.</summary>
    private sealed class ClickScene
    {
        /// <summary>
        /// Null until Build has run. The tests read these right after they create the
        /// WindowSession, so the scene must be built by the time that constructor returns.
        /// </summary>
        public SceneObject Counter = null!, Opener = null!, Field = null!;
        public InputField Input = null!;
        public int Clicks, Opened;
        /// <summary>
        /// Gets one entry for each answer of a file dialog; a cancelled dialog adds null.
        /// </summary>
        public readonly List<string?> Answers = new();

        public void Build(Player player)
        {
            player.Scene.ClearColor = Theme.Background;
            // The boxes are 200 units high and their centres 500 apart, so none overlaps another
            // and a click hits just one.
            Counter = Box(player.Root, "Counter", 1500);
            Counter.AddComponent<Button>().OnClick.AddListener(() => Clicks++);
            Opener = Box(player.Root, "Opener", 1000);
            Opener.AddComponent<Button>().OnClick.AddListener(() =>
            {
                Opened++;
                player.Platform.FileDialogs.OpenFile("Splits", "lss", Answers.Add);
            });
            Field = Box(player.Root, "Field", 500);
            Input = Field.AddComponent<InputField>();
            var label = new SceneObject("Label", Field);
            label.Transform.Stretch(24, 0, 24, 0);
            Input.TextComponent = label.AddComponent<Text>();
            Input.TextComponent.FontSize = 72;
        }

        private static SceneObject Box(SceneObject parent, string name, float centreY)
        {
            var box = new SceneObject(name, parent);
            // Both anchors are the bottom centre of the parent, so the offsets are the box's size
            // and place: for Counter, x from -300 to 300 and y from 1400 to 1600.
            box.Transform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-300, centreY - 100), new Vector2(300, centreY + 100));
            box.AddComponent<Image>().Color = Color.FromHex("#232A31");
            return box;
        }
    }

    private static void Click(WindowSession session, SceneObject obj)
    {
        // The position is worked out on the loop, where the scene lives. Corners 0 and 2 lie
        // opposite each other, so half their sum is the centre, which is then turned from layout
        // units into window pixels.
        var centre = session.OnLoop(player =>
        {
            var c = obj.Transform.GetWorldCorners();
            return player.LayoutToWindow((c[0] + c[2]) / 2);
        });
        X11.Xdotool("mousemove", "--window", session.Window, $"{centre.X:0}", $"{centre.Y:0}", "click", "1");
    }

    [DisplayFact(["openbox"])]
    public void The_first_click_on_an_unfocused_window_acts_once()
    {
        using var manager = new WindowManager();
        var scene = new ClickScene();
        using var session = new WindowSession(scene.Build);
        using var game = new BareWindow("the game");
        // Moves the focus to another window first, so that the click has to both reach an
        // unfocused window and press the button.
        X11.Xdotool("windowfocus", "--sync", game.Id.ToString());
        Thread.Sleep(200);

        Click(session, scene.Counter);
        session.WaitFor(_ => scene.Clicks >= 1, "the first click");
        // The wait above ends at the first click. The pause gives a second, unwanted one time to
        // arrive, so that the exact comparison would see it.
        Thread.Sleep(300);
        Assert.Equal(1, session.OnLoop(_ => scene.Clicks));
    }

    [DisplayFact(["openbox", "xmodmap"])]
    public void A_click_right_after_typing_CJK_text_is_one_click()
    {
        using var manager = new WindowManager();
        var scene = new ClickScene();
        using var session = new WindowSession(scene.Build);
        Click(session, scene.Field);
        session.WaitFor(_ => scene.Input.IsFocused, "the field's focus");
        // xdotool types the characters as key events that SDL's text input turns into committed text.
        using (X11.KeysFor("日本語"))
        {
            // The wait stays inside the using block so that the keys set up for these characters
            // last until the whole text has arrived.
            X11.Xdotool("type", "--window", session.Window, "日本語");
            session.WaitFor(_ => scene.Input.Value == "日本語", "the typed text");
        }

        // The count has to be exactly i after each round: if the first click acted twice, it would
        // be 2 where 1 is expected.
        for (var i = 1; i <= 3; i++)
        {
            Click(session, scene.Counter);
            session.WaitFor(_ => scene.Clicks >= i, "the click");
            Thread.Sleep(300);
            Assert.Equal(i, session.OnLoop(_ => scene.Clicks));
        }
    }

    [DisplayFact(["openbox", "zenity"])]
    public void A_fast_click_on_a_button_that_opens_a_dialog_opens_one_and_cancelling_it_chooses_nothing()
    {
        using var manager = new WindowManager();
        var scene = new ClickScene();
        using var session = new WindowSession(scene.Build);
        Click(session, scene.Opener);
        session.WaitFor(_ => scene.Opened >= 1, "the click");
        // With --sync, xdotool returns once a visible zenity window exists; the pause after it
        // leaves time for a second dialog to show up.
        X11.Xdotool("search", "--sync", "--onlyvisible", "--class", "zenity");
        Thread.Sleep(800);
        var dialogs = Dialogs();
        Assert.Single(dialogs);
        Assert.Equal(1, session.OnLoop(_ => scene.Opened));

        X11.Xdotool("windowfocus", "--sync", dialogs[0]);
        X11.Xdotool("key", "Escape");
        // Escape must give one answer, and that answer must be null rather than an empty path or
        // no call at all.
        session.WaitFor(_ => scene.Answers.Count == 1, "the answer");
        Assert.Equal([null], session.OnLoop(_ => scene.Answers.ToArray()));
    }

    /// <summary>
    /// xdotool prints one window id per line. Dropping empty entries makes the result an empty
    /// array when no dialog is open.
    /// </summary>
    private static string[] Dialogs() =>
        X11.Run("xdotool", "search", "--onlyvisible", "--class", "zenity").output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
