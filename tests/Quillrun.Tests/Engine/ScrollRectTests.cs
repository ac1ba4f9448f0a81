/*
 * Drives a ScrollRect with taps, drags, wheel turns and clock steps, and checks how far its
 * content has moved. The constructor builds a list of twenty clickable rows, and xUnit runs it
 * anew for each test case, so clicks, recorded events and scroll position start fresh.
 * SceneFixture queues input stamped with the clock's time and a frame then handles it, so the
 * effect of input is read after a frame. The scrollbar tests add a bar, and one of them a second
 * list whose height comes from its rows.
 */
using System.Numerics;
using Quillrun.Engine;
using static Quillrun.Tests.Engine.SceneFixture;

namespace Quillrun.Tests.Engine;

public class ScrollRectTests
{
    private const float RowHeight = 140;
    private readonly SceneFixture _ui = new();
    private readonly List<string> _events = new();
    private readonly ScrollRect _scroll;
    private readonly List<SceneObject> _rows = new();
    private int _clicks;

    /// <summary>A 1080 by 1000 list at y 400..1400 with 20 rows of 140 (2800 of content, 1800 hidden).</summary>
    public ScrollRectTests()
    {
        var view = Box(_ui.Root, "Scroll", 0, 400, 1080, 1000);
        var viewport = new SceneObject("Viewport", view);
        viewport.Transform.Stretch();
        viewport.AddComponent<RectMask>();
        var content = new SceneObject("Content", viewport);
        // With the pivot at the top edge the anchored y is 0 when the list is at its top and grows
        // to 1800 at the bottom. The ContentY checks depend on this.
        content.Transform.Pivot = new Vector2(0.5f, 1);
        content.Transform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0, -20 * RowHeight), Vector2.Zero);
        for (var i = 0; i < 20; i++)
        {
            var row = new SceneObject($"Row {i}", content);
            // Row i hangs from the content's top edge. Row 2 takes -420 to -280, which is world y
            // 980 to 1120 before scrolling.
            row.Transform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0, -(i + 1) * RowHeight), new Vector2(0, -i * RowHeight));
            row.AddComponent<Image>();
            row.AddComponent<Button>().OnClick.AddListener(() => _clicks++);
            EventRecorder.On(row, _events);
            _rows.Add(row);
        }
        _scroll = view.AddComponent<ScrollRect>();
        _scroll.Viewport = viewport.Transform;
        _scroll.Content = content.Transform;
    }

    private float ContentY => _scroll.Content!.AnchoredPosition.Y;

    [Fact]
    public void A_tap_on_a_row_clicks_it_and_a_small_wobble_is_still_a_tap()
    {
        _ui.Tap(_rows[2]);
        // The pointer strays about 7 units in all, which stays under the drag threshold, so this
        // counts as the second click and the content does not move.
        _ui.Drag(Center(_rows[2]), Center(_rows[2]) + new Vector2(4, 6), steps: 3);

        Assert.Equal(2, _clicks);
        Assert.Equal(0, ContentY);
    }

    [Fact]
    public void A_drag_past_the_threshold_takes_the_press_from_the_row()
    {
        _scroll.Inertia = false;
        var start = Center(_rows[2]);
        // The press is held so that the button's state can be read while the pointer is still
        // down; Normal then shows that the drag took the press away.
        _ui.Drag(start, start + new Vector2(0, 300), steps: 10, release: false);
        Assert.Equal(SelectionState.Normal, _rows[2].GetComponent<Button>()!.State);
        _ui.Up(start + new Vector2(0, 300));
        _ui.Frame();

        Assert.Equal(0, _clicks);
        Assert.Equal(new[] { "Row 2 enter", "Row 2 down", "Row 2 up", "Row 2 exit" }, _events.Take(4));
        // The drag begins where it crossed the threshold (the first 30-unit step), and the content follows from there.
        Assert.Equal(270, ContentY, 0.01);
    }

    [Fact]
    public void Wheel_scrolls_by_lines_and_stops_at_the_ends()
    {
        var inside = new Vector2(540, 900);
        // Two lines down give 240, so a line is worth 120 units. The later turns ask for more than
        // is left and stop at 0 and at 1800.
        _ui.Wheel(inside, -2);
        _ui.Frame();
        Assert.Equal(240, ContentY, 0.01);
        Assert.Equal(1 - 240f / 1800, _scroll.VerticalNormalizedPosition, 0.0001);

        _ui.Wheel(inside, 5);
        _ui.Frame();
        Assert.Equal(0, ContentY, 0.01);

        _ui.Wheel(inside, -100);
        _ui.Frame();
        Assert.Equal(0, _scroll.VerticalNormalizedPosition, 0.0001);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0.5, 900)]
    [InlineData(0, 1800)]
    [InlineData(-3, 1800)]
    public void Normalized_position_one_is_the_top_and_zero_the_bottom(float position, float expectedContentY)
    {
        // Content y is (1 - position) * 1800, so 0.5 gives 900; -3 is held to 0 and gives 1800. No
        // frame is run, so the setter itself must move the content.
        _scroll.VerticalNormalizedPosition = position;
        Assert.Equal(expectedContentY, ContentY, 0.01);
    }

    [Fact]
    public void A_row_scrolled_out_of_the_viewport_is_not_hit()
    {
        // Scrolling by 200 lifts row 0 from 1260..1400 to 1460..1600, fully above the viewport's
        // top at 1400.
        _scroll.VerticalNormalizedPosition = 1 - 200f / 1800;
        var row0 = _rows[0].Transform.WorldRect;
        Assert.True(row0.YMin > 1400); // above the viewport, still on the screen

        Assert.Null(_ui.Events.Raycast(row0.Center));
        _ui.Tap(row0.Center);
        Assert.Equal(0, _clicks);
        Assert.Same(_rows[2], _ui.Events.Raycast(Center(_rows[2]))!.Owner);
    }

    [Fact]
    public void A_fast_flick_coasts_and_slows_to_a_stop()
    {
        var start = Center(_rows[6]);
        // Steps of 80 units in 10 ms make 8000 units a second. One 16 ms frame at that speed is
        // 128 units, so asking for more than 50 leaves room for slowing down.
        _ui.Drag(start, start + new Vector2(0, 400), steps: 5, msPerStep: 10);
        var atRelease = ContentY;

        _ui.Frame();
        var step1 = ContentY - atRelease;
        _ui.Frame();
        var step2 = ContentY - atRelease - step1;
        Assert.True(step1 > 50, $"coasting step {step1}");
        Assert.True(step2 < step1);

        _ui.Frame(400);
        Assert.Equal(0, _scroll.Velocity);
        Assert.True(ContentY > atRelease + 500);
    }

    [Theory]
    [InlineData(400, 10)] // a flick: the content coasts
    [InlineData(-300, 100)] // pulled past the top and held: it springs back
    public void The_list_keeps_the_loop_running_while_it_moves_by_itself_and_lets_it_sleep_once_still(float dy, double msPerStep)
    {
        var start = Center(_rows[2]);
        _ui.Drag(start, start + new Vector2(0, dy), steps: 5, msPerStep: msPerStep);
        _ui.Player.PrepareRender();
        // A due time equal to now asks for the next frame straight away; long.MaxValue, checked
        // after 400 frames (6.4 seconds), means that none is wanted.
        Assert.Equal(_ui.Clock.NowNanoseconds, _ui.Player.NextFrameDue());

        _ui.Frame(400);
        _ui.Player.PrepareRender();
        Assert.Equal(long.MaxValue, _ui.Player.NextFrameDue());
    }

    [Fact]
    public void A_drag_that_rests_before_the_release_does_not_coast()
    {
        var start = Center(_rows[6]);
        _ui.Drag(start, start + new Vector2(0, 400), steps: 5, msPerStep: 10, release: false);
        // The clock must move before Up is queued, because input is stamped when it is queued. The
        // 200 ms gap after the last move is what keeps the release from counting as a flick.
        _ui.Advance(200);
        _ui.Up(start + new Vector2(0, 400));
        _ui.Frame();
        var atRelease = ContentY;

        _ui.Frame(30);
        Assert.Equal(atRelease, ContentY);
    }

    [Fact]
    public void Pulled_past_the_top_the_content_stretches_less_than_the_finger_and_springs_back()
    {
        var start = Center(_rows[1]);
        _ui.Drag(start, start - new Vector2(0, 400), steps: 8, release: false);
        // The first 50-unit step starts the drag, which leaves 350 units of finger travel. Content
        // that followed one to one would be at -350; the range asks that it moved, but no further
        // than that.
        Assert.InRange(ContentY, -350, -1);

        _ui.Up(start - new Vector2(0, 400));
        _ui.Frame(60);
        Assert.Equal(0, ContentY, 0.5);
        Assert.Equal(1, _scroll.VerticalNormalizedPosition, 0.001);
    }

    [Fact]
    public void Clamped_content_never_leaves_its_ends()
    {
        _scroll.MovementType = MovementType.Clamped;
        var start = Center(_rows[1]);
        _ui.Drag(start, start - new Vector2(0, 400), steps: 8);
        Assert.Equal(0, ContentY);
    }

    [Fact]
    public void A_scrollbar_follows_the_content_hides_while_it_fits_and_the_viewport_takes_its_place()
    {
        var bar = Scrollbar(_scroll, out var handle);
        _scroll.VerticalScrollbar = bar;
        _scroll.VerticalScrollbarVisibility = ScrollbarVisibility.AutoHideAndExpandViewport;

        // Setting the two properties must take effect without a frame: the bar is shown, and the
        // viewport gives up 40 units on the right for it.
        Assert.True(bar.Owner.ActiveSelf);
        Assert.Equal(-40, _scroll.Viewport.OffsetMax.X);
        Assert.Equal(1000f / 2800, bar.Size, 0.0001);
        Assert.Equal(1, bar.Value);

        _scroll.VerticalNormalizedPosition = 0.25f;
        _ui.Frame();
        Assert.Equal(0.25f, bar.Value, 0.0001);

        // Dragging the handle to the middle of the track scrolls to the middle.
        _ui.Drag(Center(handle.Owner), new Vector2(1060, 900), steps: 4);
        Assert.Equal(0.5f, _scroll.VerticalNormalizedPosition, 0.01);

        _scroll.Content!.SizeDelta = new Vector2(0, 600);
        _ui.Frame();
        Assert.False(bar.Owner.ActiveSelf);
        Assert.Equal(0, _scroll.Viewport.OffsetMax.X);
        Assert.Equal(1, _scroll.VerticalNormalizedPosition);

        _scroll.VerticalScrollbar = null;
        bar.Value = 0;
        Assert.Equal(1, _scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void With_laid_out_rows_the_scrollbar_shows_in_the_very_frame_the_rows_outgrow_the_list()
    {
        // The constructor's list covers the same area, so it is switched off to leave only the
        // laid-out one.
        _scroll.Owner.SetActive(false);
        var (list, content) = LaidOutList();
        var bar = Scrollbar(list, out _);
        list.VerticalScrollbar = bar;
        list.VerticalScrollbarVisibility = ScrollbarVisibility.AutoHideAndExpandViewport;
        void AddRows(int n)
        {
            for (var i = 0; i < n; i++)
            {
                var row = new SceneObject("Row", content);
                row.AddComponent<Image>();
                row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
            }
        }

        AddRows(3);
        _ui.Player.Frame();
        Assert.False(bar.Owner.ActiveSelf);
        Assert.Equal(1080, content.Children[0].Transform.WorldRect.Width, 0.01);

        // 13 rows make 1820 units against 1000. A single frame has to stack the rows, size the
        // content, show the bar and narrow the rows to 1040; a layout that settled one frame late
        // would fail.
        AddRows(10);
        _ui.Player.Frame();
        Assert.True(bar.Owner.ActiveSelf);
        Assert.Equal(1040, content.Children[0].Transform.WorldRect.Width, 0.01);
        Assert.Equal(1000f / (13 * RowHeight), bar.Size, 0.0001);

        content.DestroyChildren();
        _ui.Player.Frame();
        Assert.False(bar.Owner.ActiveSelf);
        Assert.Equal(0, list.Viewport.OffsetMax.X);
    }

    /// <summary>A 1000-high list whose content is stacked by a layout group and sized by a fitter.</summary>
    private (ScrollRect list, SceneObject content) LaidOutList()
    {
        var view = Box(_ui.Root, "Laid out", 0, 400, 1080, 1000);
        var viewport = new SceneObject("Viewport", view);
        viewport.Transform.Stretch();
        viewport.AddComponent<RectMask>();
        var content = new SceneObject("Content", viewport);
        content.Transform.Pivot = new Vector2(0.5f, 1);
        // Starts with no height: the fitter sets it from the stacked rows, and the pivot at the
        // top makes the content grow downwards.
        content.Transform.Set(new Vector2(0, 1), Vector2.One, Vector2.Zero, Vector2.Zero);
        content.AddComponent<VerticalLayoutGroup>();
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var list = view.AddComponent<ScrollRect>();
        list.Viewport = viewport.Transform;
        list.Content = content.Transform;
        return (list, content);
    }

    /// <summary>A 40-wide bar along the scroll view's right edge with a handle in a full-size track.</summary>
    private static Scrollbar Scrollbar(ScrollRect scroll, out RectTransform handle)
    {
        // The bar is a child of the scroll view, not of the viewport, so it is outside the mask
        // and stays in place when the viewport narrows.
        var barObj = new SceneObject("Scrollbar", scroll.Owner);
        barObj.Transform.Set(new Vector2(1, 0), Vector2.One, new Vector2(-40, 0), Vector2.Zero);
        barObj.AddComponent<Image>().Color = Color.Clear;
        var track = new SceneObject("Sliding Area", barObj);
        track.Transform.Stretch();
        var handleObj = new SceneObject("Handle", track);
        handleObj.AddComponent<Image>();
        handle = handleObj.Transform;
        var bar = barObj.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        return bar;
    }
}
