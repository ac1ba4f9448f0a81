/*
 * Drives the real SDL window with keys sent by xdotool and checks which bound actions reach the
 * timer, which keys become bindings and which are left to another window. The tests of bound keys
 * put a RecordingTimer in TimerKeys.Current, so that actions land in a list which they read back
 * through OnLoop. CaptureSkipWithGlobalKeys prepares some of the binding tests, and BareWindow
 * plays the game that holds the focus. TimerKeys.Current and the app's instances are static, so a
 * test that sets them clears them in its finally block. The later classes start the executable on
 * a prepared home directory and try the window options.
 */
using Quillrun.Desktop.Tests.Support;
using Quillrun.Engine;

namespace Quillrun.Desktop.Tests;

/// <summary>Bound keys heard through the X display's raw events, whichever window has the focus.</summary>
[Collection("Window")]
public class GlobalKeysWindowTests
{
    /// <summary>Stands in for the timing panel: records what the keys asked of it, on the loop.</summary>
    private sealed class RecordingTimer : ITimerControls
    {
        /// <summary>
        /// Entries stand in the order the calls came, so a test can check both what acted and how
        /// often. One tap of the touch area makes two entries, "press" and "release".
        /// </summary>
        public readonly List<string> Calls = new();
        public bool PerformIfOffered(ButtonAction action, long timestampNs) => Add(action.ToString().ToLowerInvariant());
        public void PressTouchArea(long timestampNs) => Calls.Add("press");
        public void ReleaseTouchArea(long timestampNs) => Calls.Add("release");
        public bool Skip(long timestampNs) => Add("skip");
        public bool Unsplit(long timestampNs) => Add("unsplit");
        public bool PauseOrResume(long timestampNs) => Add("pause");
        public bool Reset(long timestampNs) => Add("reset");

        /// <summary>
        /// Answers true whatever was asked, so the caller sees the action as accepted without a run
        /// having to be in the right state.
        /// </summary>
        private bool Add(string call)
        {
            Calls.Add(call);
            return true;
        }
    }

    /// <summary>
    /// Three cases share one session: the timer's window focused, another window focused, and the
    /// global keys switched off. The list grows from two calls to three to four, so a key that
    /// acted twice would show as an extra entry.
    /// </summary>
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
                // The recorder is in place before the global keys go on, so the first key heard
                // already finds it.
                ScreenManager.Instance!.Dialogs[0].OnClickAndroidBackButton();
                TimerKeys.Current = timer;
                p.Platform.Desktop!.GlobalKeys = true;
                return 0;
            });
            // Checked before any key is sent: a listener that could not start would otherwise show
            // only as a time-out further down.
            Assert.Null(session.OnLoop(p => p.Platform.Desktop!.GlobalKeysProblem));
            // Copied on the loop, where the recorder adds its entries, because a List must not be
            // read while another thread writes to it.
            string[] Calls() => session.OnLoop(_ => timer.Calls.ToArray());

            // The timer's own window has the focus: the window and the listener both hear the key; it acts once.
            X11.Xdotool("windowfocus", "--sync", session.Window);
            X11.Xdotool("key", "KP_1");
            session.WaitFor(_ => timer.Calls.Count >= 2, "the touch area's press and release");
            // The wait above ends at two calls. If the window and the listener both acted there
            // would be four, and the pause gives the late ones time to arrive.
            Thread.Sleep(300);
            Assert.Equal(["press", "release"], Calls());

            using var game = new BareWindow("the game");
            X11.Xdotool("windowfocus", "--sync", game.Id.ToString());
            X11.Xdotool("key", "KP_2");
            session.WaitFor(_ => timer.Calls.Count >= 3, "the skip");
            Assert.Equal(["press", "release", "skip"], Calls());
            WaitUntil(() => game.KeyPresses > 0, "the key in the focused window");
            // Only the rise after the next key matters, so the count so far is the starting point.
            var pressesSeen = game.KeyPresses;

            // Switched off, keys for other windows are theirs alone; the timer's window still acts on its own.
            session.OnLoop(p => p.Platform.Desktop!.GlobalKeys = false);
            X11.Xdotool("key", "KP_2");
            WaitUntil(() => game.KeyPresses > pressesSeen, "the second key in the focused window");
            // The game has the key by now; the pause gives a listener that was still acting time
            // to add a fourth call.
            Thread.Sleep(300);
            Assert.Equal(3, Calls().Length);
            X11.Xdotool("windowfocus", "--sync", session.Window);
            X11.Xdotool("key", "KP_5");
            session.WaitFor(_ => timer.Calls.Count >= 4, "the pause from the timer's own window");
            Assert.Equal("pause", Calls()[^1]);
        }
        finally
        {
            // Static state outlives the session, and a later test in this process would otherwise
            // start with this recorder.
            TimerKeys.Current = null;
            QuillrunApp.ClearInstances();
        }
    }

    /// <summary>
    /// Three captures cover the three answers: F9 is free and becomes Split, KP_1 already belongs
    /// to TouchArea and is refused, and Escape cancels.
    /// </summary>
    [DisplayFact]
    public void A_key_pressed_in_the_window_while_a_binding_waits_becomes_the_binding_unless_taken_and_Escape_cancels()
    {
        using var session = new WindowSession(_ => { });
        var desktop = session.Host.Desktop;
        var results = new List<(BindResult, KeyAction)>();
        // Each capture must be answered before the next one starts, hence the wait on the count
        // after every key.
        void Capture(KeyAction action) => session.OnLoop(_ =>
        {
            // The second value is the action asked for when the answer is Bound or Cancelled, and
            // the present holder of the key when it is Taken.
            desktop.CaptureKey(action, (result, holder) => results.Add((result, holder)));
            return 0;
        });
        X11.Xdotool("windowfocus", "--sync", session.Window);

        Capture(KeyAction.Split);
        X11.Xdotool("key", "F9");
        session.WaitFor(_ => results.Count == 1, "the binding");
        Capture(KeyAction.Skip);
        X11.Xdotool("key", "KP_1");
        session.WaitFor(_ => results.Count == 2, "the refusal");
        Capture(KeyAction.Skip);
        X11.Xdotool("key", "Escape");
        session.WaitFor(_ => results.Count == 3, "the cancel");

        Assert.Equal([(BindResult.Bound, KeyAction.Split), (BindResult.Taken, KeyAction.TouchArea), (BindResult.Cancelled, KeyAction.Skip)],
            session.OnLoop(_ => results.ToArray()));
        // Skip was refused one key and cancelled on the next, so it still has Keypad 2.
        Assert.Equal(("F9", "Keypad 2"), session.OnLoop(_ => (desktop.KeyName(KeyAction.Split), desktop.KeyName(KeyAction.Skip))));
        Assert.Contains("\"split\": \"F9\"", File.ReadAllText(Path.Combine(session.DataDirectory, DesktopSettings.FileName)));
    }

    /// <summary>
    /// The modifier is part of the binding wherever it is used: in the name shown, in the settings
    /// file, in the refusal of a second capture and in the match from another window.
    /// </summary>
    [DisplayFact]
    public void A_binding_keeps_its_modifiers_as_pressed_and_only_that_chord_acts_from_another_window()
    {
        using var session = new WindowSession(Program.BuildScene);
        var timer = new RecordingTimer();
        try
        {
            var desktop = session.Host.Desktop;
            var results = CaptureSkipWithGlobalKeys(session, timer);
            X11.Xdotool("windowfocus", "--sync", session.Window);
            X11.Xdotool("key", "ctrl+F5");
            session.WaitFor(_ => results.Count == 1, "the binding");
            Assert.Equal("Ctrl+F5", session.OnLoop(_ => desktop.KeyName(KeyAction.Skip)));
            Assert.Contains("\"skip\": \"Ctrl+F5\"", File.ReadAllText(Path.Combine(session.DataDirectory, DesktopSettings.FileName)));
            session.OnLoop(_ =>
            {
                // Split asks for the chord that Skip has just been given, so the answer must be
                // Taken.
                desktop.CaptureKey(KeyAction.Split, (result, _) => results.Add(result));
                return 0;
            });
            X11.Xdotool("key", "ctrl+F5");
            session.WaitFor(_ => results.Count == 2, "the refusal");
            Assert.Equal(BindResult.Taken, session.OnLoop(_ => results[1]));

            using var game = new BareWindow("the game");
            X11.Xdotool("windowfocus", "--sync", game.Id.ToString());
            // Plain F5 and shift+F5 must pass by. A match that ignored modifiers would record
            // three skips here instead of one.
            X11.Xdotool("key", "F5", "shift+F5", "ctrl+F5");
            session.WaitFor(_ => timer.Calls.Count >= 1, "the skip");
            Thread.Sleep(300);
            Assert.Equal(["skip"], session.OnLoop(_ => timer.Calls.ToArray()));
        }
        finally
        {
            TimerKeys.Current = null;
            QuillrunApp.ClearInstances();
        }
    }

    /// <summary>
    /// The window and the listener both hear ctrl+F5. The window makes it Skip's binding, and only
    /// then does the listener hear the same press, at a time when the chord already means Skip.
    /// That press must still not act.
    /// </summary>
    [DisplayFact]
    public unsafe void A_key_taken_for_a_binding_does_not_act_when_the_listener_hears_it_after_the_window()
    {
        using var session = new WindowSession(Program.BuildScene);
        var timer = new RecordingTimer();
        using var listenerHeld = new ManualResetEventSlim();
        try
        {
            var desktop = session.Host.Desktop;
            var results = CaptureSkipWithGlobalKeys(session, timer);
            X11.Xdotool("windowfocus", "--sync", session.Window);
            // The listener's thread waits (as on a loaded machine) until the window has handled the press and its release.
            desktop.KeyHeard = _ => listenerHeld.Wait(TimeSpan.FromSeconds(30));
            X11.Xdotool("key", "ctrl+F5");
            session.WaitFor(_ => results.Count == 1, "the binding");
            // SDL's key table shows F5 up once the window has handled the release. Letting the
            // listener go before that would leave the order of the two to chance.
            session.WaitFor(_ => !SDL.SDL3.SDL_GetKeyboardState(null)[(int)SDL.SDL_Scancode.SDL_SCANCODE_F5], "the window's release");
            listenerHeld.Set();

            // The pause key heard after the binding's press is the first key to act.
            X11.Xdotool("key", "KP_5");
            session.WaitFor(_ => timer.Calls.Count >= 1, "the pause");
            // A skip taken from the held-back chord would be a second entry beside the pause; this
            // gives it time to show.
            Thread.Sleep(300);
            Assert.Equal(["pause"], session.OnLoop(_ => timer.Calls.ToArray()));
            Assert.Equal("Ctrl+F5", session.OnLoop(_ => desktop.KeyName(KeyAction.Skip)));
        }
        finally
        {
            // Needed when the test fails before the Set above: the listener's thread could
            // otherwise stay in its wait for up to 30 seconds. A second Set changes nothing.
            listenerHeld.Set();
            TimerKeys.Current = null;
            QuillrunApp.ClearInstances();
        }
    }

    /// <summary>
    /// One button plays both parts: pressed during a capture it becomes Skip's binding and must not
    /// act, pressed again with another window focused it must skip once.
    /// </summary>
    [DisplayFact]
    public unsafe void A_gamepad_button_is_bound_and_acts_while_another_window_has_the_focus()
    {
        using var session = new WindowSession(Program.BuildScene);
        var timer = new RecordingTimer();
        // Opened inside a loop callback and shared with Press and the clean-up. It is still null
        // if the set-up failed earlier, which the finally block checks.
        SDL.SDL_Joystick* pad = null;
        try
        {
            session.WaitFor(_ => ScreenManager.Instance?.Dialogs.Count == 1, "the welcome alert");
            var desktop = session.Host.Desktop;
            var results = new List<BindResult>();
            // SDL's virtual joystick stands in for a pad: no hardware needed.
            session.OnLoop(_ =>
            {
                ScreenManager.Instance!.Dialogs[0].OnClickAndroidBackButton();
                TimerKeys.Current = timer;
                var desc = new SDL.SDL_VirtualJoystickDesc();
                // Has to come before the fields are set: it clears the struct and writes the
                // version that SDL checks when the joystick is attached.
                SDL.SDL3.SDL_INIT_INTERFACE(out desc);
                desc.type = (ushort)SDL.SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD;
                desc.naxes = 6;
                // With SDL's whole range of buttons present, Press can use the SDL_GamepadButton
                // value as the button's index.
                desc.nbuttons = (ushort)SDL.SDL_GamepadButton.SDL_GAMEPAD_BUTTON_COUNT;
                // Attaching gives an id, or 0 on failure, and opening turns the id into the
                // pointer. A failure of either leaves pad null for the assert below.
                pad = SDL.SDL3.SDL_OpenJoystick(SDL.SDL3.SDL_AttachVirtualJoystick(&desc));
                return 0;
            });
            Assert.True(pad != null, SDL.SDL3.SDL_GetError());
            // This only sets the button's state; the app hears of it when SDL next updates its
            // joysticks, so the callers wait for the effect.
            void Press(bool down) => session.OnLoop(_ => SDL.SDL3.SDL_SetJoystickVirtualButton(pad, (int)SDL.SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, down));

            session.OnLoop(_ =>
            {
                desktop.CaptureKey(KeyAction.Skip, (result, _) => results.Add(result));
                return 0;
            });
            Press(true);
            session.WaitFor(_ => results.Count == 1, "the binding");
            Press(false);
            Assert.Equal((BindResult.Bound, "Gamepad a"), session.OnLoop(_ => (results[0], desktop.KeyName(KeyAction.Skip))));
            // Neither the press that made the binding nor its release may act, and a late call
            // would have arrived by now.
            Thread.Sleep(200);
            Assert.Empty(session.OnLoop(_ => timer.Calls.ToArray()));

            using var game = new BareWindow("the game");
            X11.Xdotool("windowfocus", "--sync", game.Id.ToString());
            Press(true);
            Press(false);
            session.WaitFor(_ => timer.Calls.Count >= 1, "the skip");
            Assert.Equal(["skip"], session.OnLoop(_ => timer.Calls.ToArray()));
        }
        finally
        {
            // Done on the loop while the session is still open, as the session is disposed only
            // after this block.
            if (pad != null) session.OnLoop(_ => SDL.SDL3.SDL_DetachVirtualJoystick(SDL.SDL3.SDL_GetJoystickID(pad)));
            TimerKeys.Current = null;
            QuillrunApp.ClearInstances();
        }
    }

    /// <summary>Sleeps through one update when asked, as a loop stalled by slow work would; records the stamps of Space presses.</summary>
    private sealed class StallProbe : Behaviour
    {
        /// <summary>
        /// The test's thread sets or polls these while the loop's thread uses them, hence volatile.
        /// </summary>
        public volatile bool StallNext, Stalling;
        public readonly List<long> SpaceStamps = new();

        // The loop sleeps while nothing wants frames: the stall needs the next one.
        protected override bool WantsFrames => StallNext;

        protected override void Update()
        {
            // Presses are noted before the sleep, so one made during the stall is found by a later
            // update. Its stamp comes with the event and not from the moment of reading.
            foreach (var key in Owner.Scene!.Player!.Events.KeyEvents)
                if (key is { Key: Key.Space, Down: true }) SpaceStamps.Add(key.TimestampNs);
            if (!StallNext) return;
            // Cleared first so that one request gives one stall; Stalling then tells the test that
            // the sleep is about to begin.
            StallNext = false;
            Stalling = true;
            Thread.Sleep(400);
            Stalling = false;
        }
    }

    [DisplayFact]
    public void A_press_during_a_stalled_frame_keeps_the_moment_it_was_made()
    {
        StallProbe probe = null!;
        using var session = new WindowSession(p => probe = p.Root.AddComponent<StallProbe>());
        X11.Xdotool("windowfocus", "--sync", session.Window);
        // Going through OnLoop makes the idle loop run, so that it sees that frames are wanted.
        session.OnLoop(_ => probe.StallNext = true);
        // WaitFor puts its question to the loop, which is asleep during the stall, so the flag is
        // polled from this thread.
        WaitUntil(() => probe.Stalling, "the stall");

        // SDL stamps its events on this same clock, in nanoseconds, so the two can be subtracted.
        var before = (long)SDL.SDL3.SDL_GetTicksNS();
        X11.Xdotool("key", "space");
        session.WaitFor(_ => probe.SpaceStamps.Count == 1, "the press");

        var late = session.OnLoop(_ => probe.SpaceStamps[0]) - before;
        // The key is sent after the first reading, so the difference cannot be below zero. 150 ms
        // leaves room for xdotool to start, while a stamp taken at reading would carry most of the
        // 400 ms stall.
        Assert.InRange(late, 0, 150_000_000);
    }

    /// <summary>The welcome alert closed, the timer recorded, the global keys on and Skip waiting for its key; the answers land in the list returned.</summary>
    private static List<BindResult> CaptureSkipWithGlobalKeys(WindowSession session, RecordingTimer timer)
    {
        session.WaitFor(_ => ScreenManager.Instance?.Dialogs.Count == 1, "the welcome alert");
        var results = new List<BindResult>();
        // One callback does all of it, so no key is handled between switching the listener on and
        // starting the capture.
        session.OnLoop(p =>
        {
            ScreenManager.Instance!.Dialogs[0].OnClickAndroidBackButton();
            TimerKeys.Current = timer;
            p.Platform.Desktop!.GlobalKeys = true;
            session.Host.Desktop.CaptureKey(KeyAction.Skip, (result, _) => results.Add(result));
            return 0;
        });
        // Still empty at this point unless a key has been pressed; callers wait on its Count for
        // the answer.
        return results;
    }

    /// <summary>
    /// Polls on the calling thread, for conditions that do not go through the loop, such as a
    /// BareWindow's key count or a stalled frame. After ten seconds it throws with the name of what
    /// was missing.
    /// </summary>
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

/// <summary>The real executable timing a run from the keypad while another window has the focus.</summary>
[Collection("Window")]
public class GlobalKeysExecutableTests
{
    [DisplayFact]
    public void With_a_game_window_focused_the_bound_key_starts_and_splits_the_run_and_the_game_gets_every_key()
    {
        var home = Directory.CreateTempSubdirectory("quillrun-xdg-").FullName;
        try
        {
            var data = Path.Combine(home, "Quillrun", "Quillrun");
            // The save and the settings have to be there before the start, so that the app opens
            // on this run with the global keys on.
            Directory.CreateDirectory(data);
            File.WriteAllBytes(Path.Combine(data, "user.dat"), new UserDataWriter().Write(TimerData.OpenOn("One", "Two")));
            File.WriteAllText(Path.Combine(data, DesktopSettings.FileName), """{ "globalKeys": true }""");
            using var app = DesktopExecutableTests.Start(home);
            X11.FindWindow("^Quillrun$");
            // The test has no way into the other process's loop, so a fixed time lets the app
            // settle once its window exists.
            Thread.Sleep(500);
            using var game = new BareWindow("the game");
            X11.Xdotool("windowfocus", "--sync", game.Id.ToString());

            // No delay between down and up, so the sleeps between presses alone set the split
            // times.
            string[] press = ["keydown", "--delay", "0", "KP_1", "keyup", "--delay", "0", "KP_1"];
            // Start, split, finish, and the press after the finish that keeps the run.
            X11.Xdotool([.. press, "sleep", "1", .. press, "sleep", "0.5", .. press, "sleep", "0.3", .. press]);
            var cat = TimerData.WaitForSavedRun(Path.Combine(data, "user.dat"));
            var gameKeys = game.KeyPresses;
            System.Diagnostics.Process.Start("kill", ["-TERM", app.Id.ToString()]).WaitForExit();
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(10)), "the app did not quit");

            Assert.Equal(1, cat.runCount);
            // Split times count from the start: 1 s, then 1 + 0.5 = 1.5 s. Each may be 50 ms under
            // or 100 ms over.
            Assert.InRange(cat.segments[0].pbSplitTime, 0.95, 1.1);
            Assert.InRange(cat.segments[1].pbSplitTime, 1.45, 1.6);
            Assert.True(gameKeys >= 4, $"the game window got {gameKeys} key presses");
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}

/// <summary>The window options through the real SDL window.</summary>
[Collection("Window")]
public class WindowOptionsTests
{
    [DisplayFact]
    public unsafe void The_compact_window_is_narrow_and_gives_the_usual_size_back_and_always_on_top_sets_the_window_flag()
    {
        using var session = new WindowSession(_ => { });
        var desktop = session.Host.Desktop;

        session.OnLoop(_ => desktop.Compact = desktop.AlwaysOnTop = true);
        // The size is asked of the X server, which applies the change some time after the option
        // is set.
        session.WaitFor(_ => X11.WindowSize(session.Window) == (DesktopOptions.CompactWidth, DesktopOptions.CompactHeight), "the compact size");
        Assert.True(session.OnLoop(_ => desktop.AlwaysOnTop));

        session.OnLoop(_ => desktop.Compact = false);
        session.WaitFor(_ => X11.WindowSize(session.Window) == (540, 960), "the usual size");
        // AlwaysOnTop was not touched when Compact went off, so the file must hold one as true and
        // the other as false.
        var saved = File.ReadAllText(Path.Combine(session.DataDirectory, DesktopSettings.FileName));
        Assert.Contains("\"alwaysOnTop\": true", saved);
        Assert.Contains("\"compact\": false", saved);
    }

    /// <summary>
    /// The asserts cover the compact size and the quit; how the two windows look together is left
    /// to the picture.
    /// </summary>
    [DisplayFact]
    public void The_compact_window_beside_a_game()
    {
        var home = Directory.CreateTempSubdirectory("quillrun-xdg-").FullName;
        try
        {
            var data = Path.Combine(home, "Quillrun", "Quillrun");
            Directory.CreateDirectory(data);
            // Split times add up while each segment lasts 95.5 s: World 3 ends at 95.5 * 3 =
            // 286.5.
            var segments = Enumerable.Range(1, 8).Select(i => new UserDataSegment { name = $"World {i}", pbSplitTime = 95.5 * i, pbSegTime = 95.5 }).ToList();
            var user = new UserData
            {
                version = QuillrunApp.Version, hasSeenScreenlockWarning = true, lastGameIndex = 0, lastCatIndex = 0,
                games = [new UserDataGame { name = "Super Mario Bros.", categories = [new UserDataCategory { name = "Any%", runCount = 3, segments = segments }] }],
            };
            File.WriteAllBytes(Path.Combine(data, "user.dat"), new UserDataWriter().Write(user));
            // The file gives 540 by 960 as well as compact, and the window must still open at the
            // compact size.
            File.WriteAllText(Path.Combine(data, DesktopSettings.FileName),
                """{ "window": { "x": 20, "y": 60, "width": 540, "height": 960 }, "compact": true, "alwaysOnTop": true, "globalKeys": true }""");
            using var app = DesktopExecutableTests.Start(home);
            var window = X11.FindWindow("^Quillrun$");
            using var game = new BareWindow("the game");
            X11.Xdotool("windowfocus", "--sync", game.Id.ToString());
            X11.Xdotool("key", "KP_1", "sleep", "1.2", "key", "KP_1", "sleep", "0.8");
            Assert.Equal((DesktopOptions.CompactWidth, DesktopOptions.CompactHeight), X11.WindowSize(window));
            // Taken from the root window, as a picture of the timer's window alone would not show
            // the game beside it.
            X11.Run("import", "-window", "root", "-crop", "1100x720+0+0", Path.Combine(AppContext.BaseDirectory, "compact-beside-a-game.png"));
            System.Diagnostics.Process.Start("kill", ["-TERM", app.Id.ToString()]).WaitForExit();
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(10)), "the app did not quit");
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
