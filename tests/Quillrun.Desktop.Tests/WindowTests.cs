/*
 * Opens the SDL host in this process through WindowSession, acts on its window with xdotool, and
 * checks the outcome in the scene's state, in screenshots or in the host's log. The scene lives on
 * the host's thread, so tests read and change it through OnLoop and WaitFor, which run their
 * delegates inside frames. X events arrive asynchronously, so a test waits for the effect of one
 * step before it takes the next. The tests share a collection and therefore run one after another,
 * which matters because they share one pointer and one keyboard focus.
 */
using System.Numerics;
using Quillrun.Desktop.Tests.Support;
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Desktop.Tests;

/// <summary>The real SDL window under X, driven with real X events.</summary>
[Collection("Window")]
public class WindowTests
{
    private static readonly SKColor Background = Theme.Background.ToSKColor();

    /// <summary>Records what the host tells the scene.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Keeps every notification in order, so a test can check for repeated or missing ones and
        /// not just the last state.
        /// </summary>
        public readonly List<bool> Pauses = new();
        public int BackKeys;
        public bool WasDestroyed;
        protected override void Update()
        {
            // Counts releases of Escape that still reach the scene; one that ends a field's edit
            // is expected not to show up here.
            if (Owner.Scene?.Player?.Events.GetKeyUp(Key.Escape) == true) BackKeys++;
        }
        protected override void OnApplicationPause(bool paused) => Pauses.Add(paused);
        protected override void OnDestroy() => WasDestroyed = true;
    }

    /// <summary>A 600 by 200 unit button labelled "Click me" above a text field, on the background.</summary>
    private sealed class TestScene
    {
        public SceneObject Button = null!, Label = null!, Field = null!;
        public InputField Input = null!;
        public Probe Probe = null!;
        public int Clicks;

        public void Build(Player player)
        {
            player.Scene.ClearColor = Theme.Background;
            Probe = player.Root.AddComponent<Probe>();
            // Button and field are 500 units apart centre to centre and 200 high, so they don't
            // overlap and a click at one's centre can't hit the other.
            Button = Box(player.Root, "Button", 1200, Color.FromHex("#232A31"));
            Button.AddComponent<Button>().OnClick.AddListener(() => Clicks++);
            Label = Label_(Button, "Click me");
            Field = Box(player.Root, "Field", 700, Color.FromHex("#1B2026"));
            Input = Field.AddComponent<InputField>();
            Input.TextComponent = Label_(Field, "").GetComponent<Text>();
        }

        private static SceneObject Box(SceneObject parent, string name, float centreY, Color color)
        {
            var box = new SceneObject(name, parent);
            // Both anchors sit at the parent's bottom middle, so the offsets alone give the box:
            // centreY 1200 spans -300 to 300 across and 1100 to 1300 upwards.
            box.Transform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-300, centreY - 100), new Vector2(300, centreY + 100));
            box.AddComponent<Image>().Color = color;
            return box;
        }

        private static SceneObject Label_(SceneObject parent, string value)
        {
            var label = new SceneObject("Label", parent);
            label.Transform.Stretch(24, 0, 24, 0);
            var text = label.AddComponent<Text>();
            text.Value = value;
            text.FontSize = 72;
            text.Alignment = TextAlignment.MiddleCenter;
            // The label lies over its box; as a raycast target it would stand between the pointer
            // and the button or field beneath.
            text.RaycastTarget = false;
            return label;
        }
    }

    private static Vector2 WindowCentreOf(WindowSession session, SceneObject obj) => session.OnLoop(player =>
    {
        // Corners 0 and 2 are diagonally opposite, so their mean is the centre whatever the box's
        // size.
        var c = obj.Transform.GetWorldCorners();
        return player.LayoutToWindow((c[0] + c[2]) / 2);
    });

    private static void Click(WindowSession session, SceneObject obj)
    {
        var centre = WindowCentreOf(session, obj);
        // Move and click go in one xdotool run, with coordinates relative to the window and
        // rounded to whole pixels, so the window's place on the screen doesn't matter.
        X11.Xdotool("mousemove", "--window", session.Window, $"{centre.X:0}", $"{centre.Y:0}", "click", "1");
    }

    [DisplayFact]
    public void A_real_click_on_a_button_reaches_its_handler()
    {
        var scene = new TestScene();
        using var session = new WindowSession(scene.Build);

        Click(session, scene.Button);

        session.WaitFor(_ => scene.Clicks == 1, "the button's click");
    }

    [DisplayFact]
    public void Under_a_window_manager_one_quick_click_is_one_press()
    {
        using var manager = new WindowManager();
        var scene = new TestScene();
        using var session = new WindowSession(scene.Build);

        Click(session, scene.Button);
        // Waits for at least one click, not exactly one, so that a double press gets as far as the
        // assertion and fails there with its count. The pause after it gives a late second press
        // time to arrive.
        session.WaitFor(_ => scene.Clicks >= 1, "the button's click");
        Thread.Sleep(300);

        Assert.Equal(1, session.OnLoop(_ => scene.Clicks));
    }

    [DisplayFact]
    public void A_focused_field_takes_typed_text_and_Escape_ends_the_edit_before_it_is_the_back_key()
    {
        var scene = new TestScene();
        using var session = new WindowSession(scene.Build);

        Click(session, scene.Field);
        // Typing before the field has the focus would lose the first characters.
        session.WaitFor(_ => scene.Input.IsFocused, "the field's focus");
        X11.Xdotool("type", "--window", session.Window, "Any% 1:23.4");
        session.WaitFor(_ => scene.Input.Value == "Any% 1:23.4", "the typed text in the field");
        X11.Xdotool("key", "--window", session.Window, "Escape");
        session.WaitFor(_ => !scene.Input.IsFocused, "the end of the edit");
        X11.Xdotool("key", "--window", session.Window, "Escape");

        // Two Escapes were sent and one back key is expected, because the first was spent on
        // ending the edit.
        session.WaitFor(_ => scene.Probe.BackKeys == 1, "the back key");
    }

    [DisplayFact]
    public void The_window_opens_at_540_by_960_and_shows_the_scene_with_its_text_drawn()
    {
        var scene = new TestScene();
        using var session = new WindowSession(scene.Build);
        var label = session.OnLoop(p => WindowRectOf(p, scene.Label));
        session.WaitFor(p => p.FrameCount > 3 && !p.NeedsRedraw, "a drawn frame");

        // Kept beside the test binaries, for a person to look at.
        using var shot = X11.Screenshot(session.Window, Path.Combine(AppContext.BaseDirectory, "window-test.png"));

        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.Equal((540, 960), session.OnLoop(p => (p.PixelWidth, p.PixelHeight)));
        Assert.Equal(Background, shot.GetPixel(10, 10));
        // Two pixels inside the label's corner is clear of the centred text, so the button's own
        // colour shows there.
        var buttonColour = shot.GetPixel((int)label.Left + 2, (int)label.Top + 2);
        Assert.Equal(new SKColor(0x23, 0x2A, 0x31), buttonColour);
        // Bright means each channel is above 0xC0, far from the button's 0x23, 0x2A, 0x31, so the
        // count takes in text pixels and not the button behind them.
        var bright = CountPixels(shot, label, c => c.Red > 0xC0 && c.Green > 0xC0 && c.Blue > 0xC0);
        // Fewer than 200 bright pixels would mean no readable text; more than half the label's
        // area would mean a filled block instead of glyphs.
        Assert.InRange(bright, 200, (int)(label.Width * label.Height / 2));
    }

    [DisplayFact]
    public void A_changed_label_shows_in_the_window_and_the_rest_of_the_picture_stays_as_it_was()
    {
        var scene = new TestScene();
        using var session = new WindowSession(scene.Build);
        var label = session.OnLoop(p => WindowRectOf(p, scene.Label));
        // The first screenshot needs a settled picture, or leftovers of the opening frames would
        // count as changes later.
        WaitForDrawnFrame(session);
        using var before = X11.Screenshot(session.Window, Path.Combine(session.DataDirectory, "before.png"));

        session.OnLoop(_ => scene.Label.GetComponent<Text>()!.Value = "Clicked!");
        WaitForDrawnFrame(session);
        using var after = X11.Screenshot(session.Window, Path.Combine(session.DataDirectory, "after.png"));

        var changedInside = 0;
        for (var y = 0; y < after.Height; y++)
        for (var x = 0; x < after.Width; x++)
        {
            if (before.GetPixel(x, y) == after.GetPixel(x, y)) continue;
            // A single differing pixel outside the label fails the test, which catches a partial
            // redraw that disturbs its surroundings.
            Assert.True(label.Contains(x, y), $"pixel ({x}, {y}) outside the label changed");
            changedInside++;
        }
        // Without this lower bound a window that never showed the new text would pass, as nothing
        // outside the label would differ either.
        Assert.True(changedInside > 100, $"only {changedInside} pixels of the label changed");
    }

    [DisplayFact]
    public void After_a_resize_and_after_being_hidden_and_shown_the_window_shows_the_whole_scene()
    {
        var scene = new TestScene();
        using var session = new WindowSession(scene.Build);
        WaitForDrawnFrame(session);

        X11.Xdotool("windowsize", session.Window, "800", "600");
        session.WaitFor(p => (p.PixelWidth, p.PixelHeight) == (800, 600), "the canvas at 800x600");
        WaitForDrawnFrame(session);
        AssertShowsTheField(session, "resized");

        X11.Xdotool("windowunmap", session.Window);
        // The pause has to be seen before the window is mapped again; otherwise the next wait
        // could succeed on the state from before the hiding.
        session.WaitFor(p => p.IsPaused, "the background notification");
        X11.Xdotool("windowmap", session.Window);
        session.WaitFor(p => !p.IsPaused, "the foreground notification");
        WaitForDrawnFrame(session);
        AssertShowsTheField(session, "shown again");

        void AssertShowsTheField(WindowSession s, string name)
        {
            var field = s.OnLoop(p => WindowRectOf(p, scene.Field));
            using var shot = X11.Screenshot(s.Window, Path.Combine(s.DataDirectory, $"{name}.png"));
            Assert.Equal((800, 600), (shot.Width, shot.Height));
            Assert.Equal(Background, shot.GetPixel(2, 2));
            // Column 797 lies beyond the 540 pixels the window opened with, so this fails if the
            // picture still covers only the old width.
            Assert.Equal(Background, shot.GetPixel(797, 597));
            Assert.Equal(new SKColor(0x1B, 0x20, 0x26), shot.GetPixel((int)field.Left + 3, (int)field.Top + 3));
        }
    }

    /// <summary>Waits until a frame has drawn and shown everything that changed.</summary>
    private static void WaitForDrawnFrame(WindowSession session)
    {
        var frame = session.OnLoop(p => p.FrameCount);
        // The frame being run when the count is read may not include the latest change, so later
        // ones are required: from a count of 10, the first accepted is 13, and only with no redraw
        // pending.
        session.WaitFor(p => p.FrameCount > frame + 2 && !p.NeedsRedraw, "a drawn frame");
    }

    private static SKRect WindowRectOf(Player player, SceneObject obj)
    {
        var r = obj.Transform.WorldRect;
        // Layout y grows upwards and window y downwards, so YMax becomes the top edge of the
        // rectangle and YMin the bottom.
        var topLeft = player.LayoutToWindow(new Vector2(r.XMin, r.YMax));
        var bottomRight = player.LayoutToWindow(new Vector2(r.XMax, r.YMin));
        return new SKRect(topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y);
    }

    private static int CountPixels(SKBitmap shot, SKRect area, Func<SKColor, bool> match)
    {
        var count = 0;
        // Edges are truncated to whole pixels, and the right and bottom ones are left out.
        for (var y = (int)area.Top; y < (int)area.Bottom; y++)
        for (var x = (int)area.Left; x < (int)area.Right; x++)
            if (match(shot.GetPixel(x, y))) count++;
        return count;
    }

    [DisplayFact]
    public void A_resize_changes_the_canvas_size_and_the_orientation()
    {
        var scene = new TestScene();
        using var session = new WindowSession(scene.Build);

        X11.Xdotool("windowsize", session.Window, "800", "600");

        session.WaitFor(p => (p.PixelWidth, p.PixelHeight) == (800, 600), "the canvas at 800x600");
        Assert.Equal(DeviceOrientation.LandscapeLeft, session.OnLoop(p => p.Platform.Device.Orientation));

        X11.Xdotool("windowsize", session.Window, "700", "700");
        session.WaitFor(p => (p.PixelWidth, p.PixelHeight) == (700, 700), "the canvas at 700x700");
        // A square window is expected to report landscape, as 800x600 did; 600x700, taller than
        // wide, turns it to portrait.
        Assert.Equal(DeviceOrientation.LandscapeLeft, session.OnLoop(p => p.Platform.Device.Orientation));

        X11.Xdotool("windowsize", session.Window, "600", "700");
        session.WaitFor(p => (p.PixelWidth, p.PixelHeight) == (600, 700), "the canvas at 600x700");
        Assert.Equal(DeviceOrientation.Portrait, session.OnLoop(p => p.Platform.Device.Orientation));
    }

    [DisplayFact]
    public void Never_sleep_holds_off_the_screen_saver_and_the_system_setting_gives_it_back()
    {
        using var session = new WindowSession(new TestScene().Build);
        // Setting and reading happen in one delegate on the host's thread, so the effect must be
        // immediate and no wait is needed.
        bool SetAndRead(int timeout) => session.OnLoop(p =>
        {
            p.Platform.Device.SleepTimeout = timeout;
            return SDL.SDL3.SDL_ScreenSaverEnabled();
        });

        Assert.False(SetAndRead(SleepTimeout.NeverSleep));
        Assert.True(SetAndRead(SleepTimeout.SystemSetting));
        // Holds the screen saver off again, so that the last check sees 30 turn it back on instead
        // of finding it on already.
        Assert.False(SetAndRead(SleepTimeout.NeverSleep));
        Assert.True(SetAndRead(30));
    }

    [DisplayFact]
    public void Hiding_and_showing_the_window_sends_the_app_to_the_background_and_back()
    {
        var scene = new TestScene();
        using var session = new WindowSession(scene.Build);

        X11.Xdotool("windowunmap", session.Window);
        session.WaitFor(p => p.IsPaused, "the background notification");
        X11.Xdotool("windowmap", session.Window);
        session.WaitFor(p => !p.IsPaused, "the foreground notification");

        // Exactly one pause and one resume are expected, so a notification sent at start-up or
        // sent twice would fail here.
        Assert.Equal([true, false], session.OnLoop(_ => scene.Probe.Pauses.ToArray()));
    }

    /// <summary>Blocks one update, well after the warm-up frames, as a slow handler would.</summary>
    private sealed class Stall : Behaviour
    {
        private int _updates;

        protected override void Update()
        {
            // Only the 90th update sleeps, which puts one stretch of at least 250 ms into the
            // update step.
            if (++_updates == 90) Thread.Sleep(250);
        }
    }

    [DisplayFact]
    public void The_quit_line_names_the_longest_stretch_without_input_and_the_step_it_was_in()
    {
        var scene = new TestScene();
        using var session = new WindowSession(player =>
        {
            scene.Build(player);
            player.Root.AddComponent<Stall>();
        });
        // Waiting past frame 100 leaves room for the stall at update 90 to happen before the quit.
        session.WaitFor(p => p.FrameCount > 100, "a hundred frames");

        // Quit returns true only once the host's thread has ended, so the log is read after the
        // loop has finished with it.
        Assert.True(session.Quit());
        var quit = File.ReadLines(Path.Combine(session.DataDirectory, "quillrun.log")).Single(l => l.Contains(" quit after "));
        // The pattern includes the step's name, so the parse fails if the longest stretch was in
        // some other step. The invariant culture reads the point as the decimal sign on any
        // machine.
        var ms = double.Parse(System.Text.RegularExpressions.Regex.Match(quit, @"unpumped for at most ([0-9.]+) ms, in update").Groups[1].Value,
            System.Globalization.CultureInfo.InvariantCulture);
        // The sleep itself sets the lower bound of 250 ms; the upper one leaves room for a slow
        // machine.
        Assert.InRange(ms, 250, 1000);
    }

    [DisplayFact]
    public void Quitting_from_the_app_ends_the_loop_and_destroys_the_scene()
    {
        var scene = new TestScene();
        using var session = new WindowSession(scene.Build);

        // OnLoop needs a result to hand back, hence the unused 0.
        session.OnLoop(p => { p.Platform.Device.Quit(); return 0; });

        Assert.True(session.Quit());
        // Read directly and not through OnLoop, because the ended loop has no more frames to run a
        // delegate in.
        Assert.True(scene.Probe.WasDestroyed);
        Assert.Contains("quit", File.ReadAllText(Path.Combine(session.DataDirectory, "quillrun.log")));
    }
}
