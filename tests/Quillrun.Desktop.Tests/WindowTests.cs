using System.Numerics;
using Quillrun.Desktop.Tests.Support;
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Desktop.Tests;

/// <summary>The real SDL window under X, driven with real X events.</summary>
[Collection("Window")]
public class WindowTests
{
    private static readonly SKColor Background = new(0x10, 0x14, 0x18);

    /// <summary>Records what the host tells the scene.</summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<bool> Pauses = new();
        public bool WasDestroyed;
        protected override void OnApplicationPause(bool paused) => Pauses.Add(paused);
        protected override void OnDestroy() => WasDestroyed = true;
    }

    /// <summary>A 400 by 160 unit button in the canvas centre, labelled "Click me".</summary>
    private sealed class TestScene
    {
        public SceneObject Button = null!;
        public Probe Probe = null!;

        public void Build(Player player)
        {
            Probe = player.Root.AddComponent<Probe>();
            Button = new SceneObject("Button", player.Root);
            Button.Transform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-200, -80), new Vector2(200, 80));
            Button.AddComponent<Image>().Color = Color.FromHex("#16A6FF");
            var label = new SceneObject("Label", Button);
            label.Transform.Stretch();
            var text = label.AddComponent<Text>();
            text.Value = "Click me";
            text.FontSize = 64;
            text.Alignment = TextAlignment.MiddleCenter;
        }
    }

    private static Vector2 WindowCentreOf(WindowSession session, SceneObject obj) => session.OnLoop(player =>
    {
        var c = obj.Transform.GetWorldCorners();
        return player.LayoutToWindow((c[0] + c[2]) / 2);
    });

    [DisplayFact]
    public void A_real_click_reaches_the_scene_where_it_was_made()
    {
        var scene = new TestScene();
        using var session = new WindowSession(scene.Build);
        var centre = WindowCentreOf(session, scene.Button);

        X11.Xdotool("mousemove", "--window", session.Window, $"{centre.X:0}", $"{centre.Y:0}", "click", "1");

        session.WaitFor(p => Vector2.Distance(p.Events.PointerPosition, new Vector2(540, 960)) < 2, "the pointer at the button's centre");
    }

    [DisplayFact]
    public void The_window_opens_at_540_by_960_and_shows_the_background_colour()
    {
        var scene = new TestScene();
        using var session = new WindowSession(scene.Build);
        session.WaitFor(p => p.FrameCount > 3, "a few frames");

        using var shot = X11.Screenshot(session.Window, Path.Combine(session.DataDirectory, "window.png"));

        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.Equal(Background, shot.GetPixel(10, 10));
        Assert.Equal((540, 960), session.OnLoop(p => (p.PixelWidth, p.PixelHeight)));
    }

    [DisplayFact]
    public void A_resize_changes_the_canvas_size_and_the_orientation()
    {
        var scene = new TestScene();
        using var session = new WindowSession(scene.Build);

        X11.Xdotool("windowsize", session.Window, "800", "600");

        session.WaitFor(p => (p.PixelWidth, p.PixelHeight) == (800, 600), "the canvas at 800x600");
        Assert.Equal(DeviceOrientation.LandscapeLeft, session.OnLoop(p => p.Platform.Device.Orientation));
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

        Assert.Equal([true, false], session.OnLoop(_ => scene.Probe.Pauses.ToArray()));
    }

    [DisplayFact]
    public void Quitting_from_the_app_ends_the_loop_and_destroys_the_scene()
    {
        var scene = new TestScene();
        using var session = new WindowSession(scene.Build);

        session.OnLoop(p => { p.Platform.Device.Quit(); return 0; });

        Assert.True(session.Quit());
        Assert.True(scene.Probe.WasDestroyed);
        Assert.Contains("quit", File.ReadAllText(Path.Combine(session.DataDirectory, "quillrun.log")));
    }
}
