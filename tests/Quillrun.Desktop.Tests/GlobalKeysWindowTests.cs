using Quillrun.Desktop.Tests.Support;

namespace Quillrun.Desktop.Tests;

/// <summary>Bound keys heard through the X display's raw events, whichever window has the focus.</summary>
[Collection("Window")]
public class GlobalKeysWindowTests
{
    /// <summary>Stands in for the timing panel: records what the keys asked of it, on the loop.</summary>
    private sealed class RecordingTimer : ITimerControls
    {
        public readonly List<string> Calls = new();
        public void PressTouchArea(long timestampNs) => Calls.Add("press");
        public void ReleaseTouchArea(long timestampNs) => Calls.Add("release");
        public bool Skip(long timestampNs) => Add("skip");
        public bool Unsplit(long timestampNs) => Add("unsplit");
        public bool PauseOrResume(long timestampNs) => Add("pause");
        public bool Reset(long timestampNs) => Add("reset");

        private bool Add(string call)
        {
            Calls.Add(call);
            return true;
        }
    }

    [DisplayFact]
    public void A_bound_key_acts_once_whichever_window_has_the_focus_and_the_focused_window_still_gets_it()
    {
        using var session = new WindowSession(Program.BuildScene);
        var timer = new RecordingTimer();
        try
        {
            session.WaitFor(_ => ScreenManager.Instance?.Dialogs.Count == 1, "the welcome alert");
            session.OnLoop(p =>
            {
                ScreenManager.Instance!.Dialogs[0].OnClickAndroidBackButton();
                TimerKeys.Current = timer;
                p.Platform.Desktop!.GlobalKeys = true;
                return 0;
            });
            Assert.Null(session.OnLoop(p => p.Platform.Desktop!.GlobalKeysProblem));
            string[] Calls() => session.OnLoop(_ => timer.Calls.ToArray());

            // The timer's own window has the focus: the window and the listener both hear the key; it acts once.
            X11.Xdotool("windowfocus", "--sync", session.Window);
            X11.Xdotool("key", "KP_1");
            session.WaitFor(_ => timer.Calls.Count >= 2, "the touch area's press and release");
            Thread.Sleep(300);
            Assert.Equal(["press", "release"], Calls());

            using var game = new BareWindow("the game");
            X11.Xdotool("windowfocus", "--sync", game.Id.ToString());
            X11.Xdotool("key", "KP_2");
            session.WaitFor(_ => timer.Calls.Count >= 3, "the skip");
            Assert.Equal(["press", "release", "skip"], Calls());
            WaitUntil(() => game.KeyPresses > 0, "the key in the focused window");
            var pressesSeen = game.KeyPresses;

            // Switched off, keys for other windows are theirs alone; the timer's window still acts on its own.
            session.OnLoop(p => p.Platform.Desktop!.GlobalKeys = false);
            X11.Xdotool("key", "KP_2");
            WaitUntil(() => game.KeyPresses > pressesSeen, "the second key in the focused window");
            Thread.Sleep(300);
            Assert.Equal(3, Calls().Length);
            X11.Xdotool("windowfocus", "--sync", session.Window);
            X11.Xdotool("key", "KP_5");
            session.WaitFor(_ => timer.Calls.Count >= 4, "the pause from the timer's own window");
            Assert.Equal("pause", Calls()[^1]);
        }
        finally
        {
            TimerKeys.Current = null;
            QuillrunApp.ClearInstances();
        }
    }

    private static void WaitUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"waited in vain for {what}");
            Thread.Sleep(20);
        }
    }
}
