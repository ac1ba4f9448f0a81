/*
 * Feeds pointer and key input through SceneFixture and checks which scene objects receive which
 * events, and in what order. Two separate boxes, A and B, write their events into one shared list,
 * so a test can compare the whole sequence across objects. Input is followed by Frame, or sent
 * with Tap, before results are read. Further tests cover raycasting, button states and key
 * polling.
 */
using System.Numerics;
using Quillrun.Engine;
using static Quillrun.Tests.Engine.SceneFixture;

namespace Quillrun.Tests.Engine;

public class PointerRoutingTests
{
    private readonly SceneFixture _ui = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the list and the scene start
    /// fresh.
    /// </summary>
    private readonly List<string> _events = new();
    private readonly SceneObject _a, _b;

    public PointerRoutingTests()
    {
        // A spans 100 to 300 on both axes and B spans 400 to 600 horizontally, which leaves a gap
        // between them.
        _a = Box(_ui.Root, "A", 100, 100, 200, 200);
        _b = Box(_ui.Root, "B", 400, 100, 200, 200);
        EventRecorder.On(_a, _events);
        EventRecorder.On(_b, _events);
    }

    [Fact]
    public void Press_slide_off_and_back_on_then_release_clicks()
    {
        // A down without an earlier move still gives "A enter" first. The click depends on where
        // the press and the release happen, so leaving A in between does not cancel it.
        _ui.Down(Center(_a));
        _ui.Move(Center(_b));
        _ui.Move(Center(_a));
        _ui.Up(Center(_a));
        _ui.Frame();

        Assert.Equal(new[] { "A enter", "A down", "A exit", "B enter", "B exit", "A enter", "A up", "A click" }, _events);
    }

    [Fact]
    public void Release_elsewhere_gives_the_pressed_object_its_up_and_nobody_a_click()
    {
        _ui.Down(Center(_a));
        _ui.Move(Center(_b));
        // B is under the pointer and has been entered, but the up belongs to the object that took
        // the press.
        _ui.Up(Center(_b));
        _ui.Frame();

        Assert.Equal(new[] { "A enter", "A down", "A exit", "B enter", "A up" }, _events);
    }

    [Fact]
    public void Release_over_nothing_still_reaches_the_pressed_object()
    {
        _ui.Down(Center(_a));
        // This point lies outside both boxes.
        _ui.Up(new Vector2(900, 1500));
        _ui.Frame();

        Assert.Equal(new[] { "A enter", "A down", "A exit", "A up" }, _events);
    }

    [Fact]
    public void Cancelled_pointer_releases_without_click_and_leaves()
    {
        _ui.Down(Center(_a));
        // The pointer is still over A, yet no click follows. Up comes before exit here, whereas
        // sliding off gives the exit first.
        _ui.Pointer(PointerPhase.Cancel, Center(_a));
        _ui.Frame();

        Assert.Equal(new[] { "A enter", "A down", "A up", "A exit" }, _events);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_enter_reaches_every_ancestor_under_the_pointer()
    {
        // The child has no recorder, so its events go up to A. The raycast below still returns the
        // child, which proves that A was not hit directly.
        var child = Box(_a, "Child", 50, 50, 100, 100);
        _ui.Tap(child);

        Assert.Equal(new[] { "A enter", "A down", "A up", "A click" }, _events);
        Assert.Same(child, _ui.Events.Raycast(Center(child))!.Owner);
    }

    [Fact]
    public void Moving_from_a_child_onto_its_parent_exits_only_the_child()
    {
        // A small box in a corner leaves A's centre uncovered, so the second move lands on A
        // itself. A was already entered as the child's ancestor and gets no second enter.
        var child = Box(_a, "Child", 0, 0, 50, 50);
        EventRecorder.On(child, _events);
        _ui.Move(Center(child));
        _ui.Move(Center(_a));
        _ui.Frame();

        Assert.Equal(new[] { "Child enter", "A enter", "Child exit" }, _events);
    }

    [Fact]
    public void Events_carry_the_os_timestamp_and_layout_positions()
    {
        _ui.Down(Center(_a));
        var downAt = _ui.Clock.NowNanoseconds;
        _ui.Advance(40);
        _ui.Up(Center(_a) + new Vector2(5, 0));
        // Moves the clock on before the frame: an up stamped with the frame's time would read 140
        // ms after the press instead of 40 ms, which is 40,000,000 ns.
        _ui.Advance(100);
        _ui.Frame();

        var up = _a.GetComponent<EventRecorder>()!.Last!;
        Assert.Equal(downAt + 40_000_000, up.TimestampNs);
        Assert.Equal(downAt, up.PressTimestampNs);
        Assert.Equal(Center(_a), up.PressPosition);
        Assert.Equal(Center(_a) + new Vector2(5, 0), _ui.Events.PointerPosition);
    }

    [Fact]
    public void An_active_overlay_blocks_everything_under_it()
    {
        var overlay = new SceneObject("Overlay", _ui.Root);
        // Covers the whole root and, as the last sibling, lies above A and B. Its half-transparent
        // image still catches the pointer, and it has no recorder, so the list stays empty.
        overlay.Transform.Stretch();
        overlay.AddComponent<Image>().Color = Color.Black.WithAlpha(0.5f);

        _ui.Tap(_a);
        Assert.Empty(_events);

        overlay.SetActive(false);
        _ui.Tap(_a);
        Assert.Contains("A click", _events);
    }

    /// <summary>
    /// The square turned by 45 degrees about (800, 800) reaches 100 * √2 ≈ 141 from its centre
    /// along each axis. So y = 930 is inside, though the unrotated top is 900. At (705, 705) the
    /// two distances add up to 190, more than 141, so that point is outside.
    /// </summary>
    [Theory]
    [InlineData(150, 150, "Top")] // later sibling over earlier
    [InlineData(120, 120, "A")] // outside Top, inside A
    [InlineData(450, 150, null)] // B does not catch the pointer
    [InlineData(800, 930, "Rotated")] // a corner of the rotated square, outside its unrotated rect
    [InlineData(705, 705, null)] // a corner of the unrotated rect, cut off by the rotation
    [InlineData(150, 250, "A")] // Hidden, over A there, is inactive
    public void Raycast_finds_the_topmost_active_target(float x, float y, string? expected)
    {
        Box(_ui.Root, "Top", 140, 140, 100, 100);
        _b.GetComponent<Image>()!.RaycastTarget = false;
        var rotated = Box(_ui.Root, "Rotated", 700, 700, 200, 200);
        rotated.Transform.LocalRotation = 45;
        var hidden = Box(_ui.Root, "Hidden", 100, 200, 200, 100);
        // Hidden is a later sibling than A and would win at (150, 250) if it were active.
        hidden.SetActive(false);

        Assert.Equal(expected, _ui.Events.Raycast(new Vector2(x, y))?.Owner.Name);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_rest_of_the_input_is_still_routed()
    {
        _a.AddComponent<Button>().OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        _ui.Tap(_a);
        // B's tap comes after the exception, so its click shows that routing went on.
        _ui.Tap(_b);

        Assert.Contains(_ui.Log, l => l.Contains("boom"));
        Assert.Contains("B click", _events);
    }

    [Fact]
    public void Button_tints_its_graphic_by_state_and_clicks_only_while_interactable()
    {
        var button = _a.AddComponent<Button>();
        var image = _a.GetComponent<Image>()!;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var colors = button.Colors;

        _ui.Move(Center(_a));
        _ui.Frame();
        Assert.Equal(colors.HighlightedColor, image.Tint);
        _ui.Down(Center(_a));
        _ui.Frame();
        Assert.Equal(colors.PressedColor, image.Tint);
        // With the press still held, leaving the button returns it to its normal colour, and the
        // release over B does not count as a click.
        _ui.Move(Center(_b));
        _ui.Frame();
        Assert.Equal(colors.NormalColor, image.Tint);
        _ui.Up(Center(_b));
        _ui.Frame();
        Assert.Equal(0, clicks);

        _ui.Tap(_a);
        Assert.Equal(1, clicks);
        button.Interactable = false;
        // No frame runs in between, so setting Interactable must change the tint at once.
        Assert.Equal(colors.DisabledColor, image.Tint);
        _ui.Tap(_a);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Keys_are_polled_in_the_frame_that_held_them_and_repeats_are_not_new_presses()
    {
        _ui.KeyDown(Key.Escape);
        _ui.Frame();
        Assert.True(_ui.Events.GetKeyDown(Key.Escape));
        Assert.False(_ui.Events.GetKeyUp(Key.Escape));

        // A repeat leaves the key held: GetKey stays true while GetKeyDown is false.
        _ui.KeyDown(Key.Escape, repeat: true);
        _ui.Frame();
        Assert.False(_ui.Events.GetKeyDown(Key.Escape));
        Assert.True(_ui.Events.GetKey(Key.Escape));

        _ui.KeyUp(Key.Escape);
        _ui.Frame();
        Assert.True(_ui.Events.GetKeyUp(Key.Escape));
        // A frame without key input clears the release, which is visible for one frame only.
        _ui.Frame();
        Assert.False(_ui.Events.GetKeyUp(Key.Escape));
    }
}
