using Quillrun.Desktop.Tests.Support;

namespace Quillrun.Desktop.Tests;

/// <summary>
/// A whole run driven only by the bound keys, as a runner does who keeps the game focused: the real
/// window under a window manager, another window with the focus, keys sent through the X server.
/// </summary>
[Collection("Window")]
public class WholeRunByKeysTests
{
    [DisplayFact(["openbox"])]
    public void A_run_with_a_reset_answered_and_undone_by_keys_is_saved_while_another_window_has_the_focus() => WholeRun(minimised: false);

    [DisplayFact(["openbox"])]
    public void The_same_run_works_while_the_timer_window_is_minimised() => WholeRun(minimised: true);

    private static void WholeRun(bool minimised)
    {
        using var wm = new WindowManager();
        using var session = new WindowSession((player, keys) =>
        {
            // Four segments of 5 s each on record: the run below beats every one of them.
            var data = TimerData.OpenOn("A", "B", "C", "D");
            data.version = "test"; // the session's version: no update alert
            var split = 0.0;
            foreach (var seg in data.games[0].categories[0].segments)
                (seg.pbSegTime, seg.pbSplitTime, seg.goldSegTime) = (5, split += 5, 5);
            File.WriteAllBytes(Path.Combine(player.Platform.Storage.DataDirectory, "user.dat"), new UserDataWriter().Write(data));
            Program.BuildScene(player, keys);
        });
        try
        {
            session.WaitFor(_ => ScreenManager.Instance is { CurScreen: Screens.Segments, Commands.Timer: not null }, "the timer");
            session.OnLoop(p => p.Platform.Desktop!.GlobalKeys = true);
            using var game = new BareWindow("the game");
            X11.Xdotool("windowfocus", "--sync", game.Id.ToString());
            if (minimised)
            {
                X11.Xdotool("windowminimize", "--sync", session.Window);
                session.WaitFor(p => p.IsPaused, "the window minimised");
            }

            // Read inside the loop's frames, where the conditions run.
            static MenuState State() => ScreenManager.Instance!.Run.State;
            static int Segment() => ScreenManager.Instance!.Run.SegmentIndex;
            void Key(string key, Func<bool> then, string what)
            {
                X11.Xdotool("key", key);
                session.WaitFor(_ => then(), what);
                Thread.Sleep(200);
            }

            Key("KP_1", () => State() == MenuState.Running, "the start");
            Key("KP_1", () => Segment() == 1, "the first split");
            Key("KP_2", () => Segment() == 2, "the skip");
            Key("KP_8", () => Segment() == 1, "the unsplit");
            Key("KP_1", () => Segment() == 2, "the second split");
            Key("KP_5", () => State() == MenuState.Paused, "the pause");
            Key("KP_5", () => State() == MenuState.Running, "the resume");

            // Two new bests are at stake: the reset asks, the reset key again discards, the undo key brings the run back.
            Key("KP_3", () => ScreenManager.Instance!.Dialogs.Count == 1, "the reset question");
            Key("KP_3", () => State() == MenuState.Ready, "the discard");
            Assert.Empty(session.OnLoop(_ => ScreenManager.Instance!.Dialogs.ToList()));
            Key("KP_9", () => State() == MenuState.Paused, "the undone reset");
            Assert.Equal(2, session.OnLoop(_ => Segment()));
            Key("KP_5", () => State() == MenuState.Running, "the resume after the undo");
            Key("KP_1", () => Segment() == 3, "the third split");
            Key("KP_1", () => State() == MenuState.Complete, "the finish");
            Key("KP_1", () => State() == MenuState.Ready, "the save");

            var saved = TimerData.WaitForSavedRun(Path.Combine(session.DataDirectory, "user.dat"));
            Assert.Equal(1, saved.runCount);
            var splits = saved.segments.Select(s => s.pbSplitTime).ToList();
            Assert.All(splits, s => Assert.InRange(s, 0.1, 15));
            Assert.Equal(splits.Order(), splits);
            Assert.All(saved.segments, s => Assert.Equal(s.pbSegTime, s.goldSegTime));
            Assert.Equal(minimised, session.OnLoop(p => p.IsPaused));
        }
        finally
        {
            QuillrunApp.ClearInstances();
        }
    }
}
