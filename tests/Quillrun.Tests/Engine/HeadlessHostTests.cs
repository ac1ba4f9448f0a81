/*
 * Checks HeadlessHost, which runs a player without a window, on a clock that the test moves by
 * hand. HostWithBox builds a scene with one box and a Probe that records updates, pauses and
 * destruction. Tests then act through the host, with taps, keys, time, pauses or resizes, and read
 * the effect from the player, the probe or the disk. Input takes frames to arrive, so several
 * tests count frames exactly. Each host must be disposed, which also removes a data directory it
 * made itself.
 */
using System.Numerics;
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Tests.Engine;

public class HeadlessHostTests
{
    /// <summary>Counts what the player tells a behaviour.</summary>
    private sealed class Probe : Behaviour
    {
        public int Updates;
        public readonly List<bool> Pauses = new();
        public bool WasDestroyed;
        protected internal override void Update() => Updates++;
        protected internal override void OnApplicationPause(bool paused) => Pauses.Add(paused);
        protected internal override void OnDestroy() => WasDestroyed = true;
    }

    /// <summary>
    /// The host runs the scene callback inside its constructor, so box and probe are set by the
    /// time they are returned.
    /// </summary>
    private static (HeadlessHost host, SceneObject box, Probe probe) HostWithBox(int width = 1080, int height = 1920)
    {
        SceneObject? box = null;
        Probe? probe = null;
        var host = new HeadlessHost(player =>
        {
            box = new SceneObject("Box", player.Root);
            // The last two vectors are opposite corners: the box spans 100 to 300 across and 200
            // to 300 up, so its centre is (200, 250), which the tap test expects.
            box.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(100, 200), new Vector2(300, 300));
            probe = box.AddComponent<Probe>();
        }, width: width, height: height);
        return (host, box!, probe!);
    }

    [Fact]
    public void Advance_moves_the_clock_with_a_frame_every_sixtieth_of_a_second()
    {
        var (host, _, probe) = HostWithBox();
        using var _ = host;

        host.Advance(TimeSpan.FromSeconds(1));
        // A sixtieth of a second is not a whole number of nanoseconds, yet 60 frames must end on
        // exactly one second, with no rounding drift.
        Assert.Equal(1_000_000_000, host.Clock.NowNanoseconds);
        Assert.Equal(60, host.Player.FrameCount);

        host.Advance(TimeSpan.FromMilliseconds(25));
        // Advancing 25 ms spans one full frame interval and part of another, which gives two
        // frames; Step adds a third without moving the clock, making 63.
        host.Step();
        Assert.Equal(1_025_000_000, host.Clock.NowNanoseconds);
        Assert.Equal(63, host.Player.FrameCount);
        Assert.Equal(63, probe.Updates);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_tap_on_a_button_clicks_it_at_its_centre(int width, int height)
    {
        var (host, box, _) = HostWithBox(width, height);
        using var _ = host;
        var clicks = 0;
        box.AddComponent<Image>();
        box.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        host.Tap(box);

        Assert.Equal(1, clicks);
        // The position is in layout units, so it is the same for all three window sizes.
        Assert.True(Vector2.Distance(new Vector2(200, 250), host.Player.Events.PointerPosition) < 0.01f);
        // One frame takes the press and a second the release.
        Assert.Equal(2, host.Player.FrameCount);
    }

    [Fact]
    public void Typed_text_goes_to_the_focused_field_and_the_back_key_is_released_in_a_later_frame()
    {
        var (host, box, _) = HostWithBox();
        using var _ = host;
        box.AddComponent<Image>();
        var field = box.AddComponent<InputField>();
        var backKeyFrames = new List<long>();
        host.Player.Root.AddComponent<KeyWatcher>().Released = () => backKeyFrames.Add(host.Player.FrameCount);

        host.Tap(box);
        host.Type("Any%");
        // Enter ends the editing, so the field no longer has the focus when the back key is
        // pressed.
        host.PressKey(Key.Enter);
        host.PressBack();

        Assert.Equal("Any%", field.Value);
        Assert.False(field.IsFocused);
        // A single entry equal to the current count means that the release was seen once, in the
        // last frame that PressBack ran.
        Assert.Equal([host.Player.FrameCount], backKeyFrames);
    }

    private sealed class KeyWatcher : Behaviour
    {
        public Action? Released;
        protected internal override void Update()
        {
            // GetKeyUp is polled in each update, so the callback runs in the very frame that
            // reports the release.
            if (Owner.Scene!.Player!.Events.GetKeyUp(Key.Escape)) Released?.Invoke();
        }
    }

    [Fact]
    public void Pointing_at_a_hidden_object_is_a_test_error()
    {
        var (host, box, _) = HostWithBox();
        using var _ = host;
        box.SetActive(false);

        // A tap that could not land throws, so a test fails at the tap itself and not at some
        // later check.
        Assert.Throws<InvalidOperationException>(() => host.Tap(box));
    }

    [Fact]
    public void Pause_and_resize_reach_the_player_and_the_device()
    {
        var (host, _, probe) = HostWithBox();
        using var _ = host;

        host.Pause(true);
        host.Pause(false);
        host.Resize(1280, 720);

        Assert.Equal([true, false], probe.Pauses);
        Assert.Equal((1280, 720), (host.Player.PixelWidth, host.Player.PixelHeight));
        // The orientation follows from the size: 1280 by 720 is wider than high.
        Assert.Equal(DeviceOrientation.LandscapeLeft, host.Device.Orientation);
    }

    [Fact]
    public void Screenshot_writes_a_png_of_the_canvas_size()
    {
        var (host, _, _) = HostWithBox(540, 960);
        using var _ = host;
        // The "shots" folder does not exist yet, so Screenshot has to create it.
        var path = Path.Combine(host.DataDirectory, "shots", "empty.png");

        host.Screenshot(path);

        using var bitmap = SKBitmap.Decode(path);
        Assert.Equal((540, 960), (bitmap.Width, bitmap.Height));
        // The box has no image and nothing else is drawn, so the pixel shows the clear colour.
        Assert.Equal(host.Player.Scene.ClearColor.ToSKColor(), bitmap.GetPixel(5, 5));
    }

    [Fact]
    public void The_gallery_answers_the_chosen_path_in_the_next_frame()
    {
        var (host, _, _) = HostWithBox();
        using var _ = host;
        host.Gallery.NextPick = "/pictures/cover.png";
        var answers = new List<string?>();

        // The posted work runs in the first step and asks for a picture there; the answer must
        // wait for the second step and not arrive inside the call.
        host.Player.Dispatcher.Post(() => host.Gallery.PickImage(answers.Add));
        host.Step();
        Assert.Empty(answers);
        host.Step();

        Assert.Equal(["/pictures/cover.png"], answers);
    }

    [Fact]
    public void The_tests_own_synchronization_context_is_left_in_place()
    {
        // Taken before the host exists, so a context replaced by its constructor, a step or a tap
        // would be noticed.
        var before = SynchronizationContext.Current;
        var (host, _, _) = HostWithBox();
        using var _ = host;

        host.Step();
        host.Tap(host.Player.Root);

        Assert.Same(before, SynchronizationContext.Current);
    }

    [Fact]
    public void Dispose_destroys_the_scene_raises_Disposed_and_deletes_its_own_data_directory()
    {
        var (host, _, probe) = HostWithBox();
        File.WriteAllText(Path.Combine(host.DataDirectory, "user.dat"), "x");
        var disposed = 0;
        host.Disposed += () => disposed++;

        host.Dispose();
        // A second call must do nothing, so the event count stays at 1.
        host.Dispose();

        Assert.True(probe.WasDestroyed);
        Assert.Equal(1, disposed);
        Assert.False(Directory.Exists(host.DataDirectory));
    }

    [Fact]
    public async Task Without_a_base_address_requests_fail_on_the_loopback_and_never_leave_the_machine()
    {
        using var host = new HeadlessHost(_ => { });

        // No server is given, so the request is sent to the loopback address, where it fails and
        // comes back as a result instead of an exception.
        var result = await host.Http.GetTextAsync("https://www.example.com/api/v1/games?name=x");

        Assert.False(result.Succeeded);
        Assert.Equal("127.0.0.1", host.Http.Target("https://www.example.com/").Host);
    }

    [Fact]
    public void A_given_data_directory_is_kept()
    {
        var dir = Directory.CreateTempSubdirectory("quillrun-kept-").FullName;
        try
        {
            // The host did not create this directory, so disposing the host must leave it; the
            // test deletes it in the finally block.
            new HeadlessHost(_ => { }, dataDirectory: dir, language: "French").Dispose();
            Assert.True(Directory.Exists(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
