/*
 * Compares a canvas that is redrawn in parts with a full render, pixel for pixel. The flow is the
 * same throughout: change the scene, run Player.Frame, let KeptCanvas.Redraw repaint the reported
 * areas, then call AssertEqualsFullRender. Screen bundles this for a fixed scene with one example
 * of many drawing features, while two tests build their own: a very long list and a crowd of
 * random shapes. Two further tests look at the reported areas themselves and at the rule that
 * drawing needs a fresh preparation after a change.
 */
using System.Numerics;
using Quillrun.Engine;
using Quillrun.Tests.Support;
using SkiaSharp;

namespace Quillrun.Tests.Engine;

/// <summary>
/// A canvas kept from frame to frame and brought up to date in the areas the player reports must
/// end up with the same pixels as a full render of the scene on a fresh canvas.
/// </summary>
public class PartialRenderTests
{
    /// <summary>A timer over a masked list of rows, with a sprite, a rotated bar and overlapping boxes.</summary>
    private sealed class Screen : IDisposable
    {
        public readonly SceneFixture Fixture = new(540, 960);
        public readonly Text Timer, Title;
        public readonly SceneObject Viewport, Content, Bar;
        public readonly List<SceneObject> Rows = new();
        public readonly Image Under, Over, Icon, AboveSoftEdge;
        public readonly Picture IconPicture = new(8, 8);
        private readonly KeptCanvas _kept;

        public Screen()
        {
            var root = Fixture.Root;
            Viewport = SceneFixture.AddAt(root, "Viewport", 40, 700, 1000, 1000);
            Viewport.AddComponent<RectMask>();
            // The rows ask for 8 × 140 + 7 × 2 = 1134 units and the viewport shows 1000, so the
            // mask has something to cut.
            Content = SceneFixture.Add(Viewport, "Content", new Vector2(0, 1), Vector2.One, new Vector2(0, -1400), Vector2.Zero);
            var group = Content.AddComponent<VerticalLayoutGroup>();
            group.Spacing = 2;
            for (var i = 0; i < 8; i++) Rows.Add(Row(Content, i));
            Timer = Label(SceneFixture.AddAt(root, "Timer", 40, 420, 1000, 240), "0:00.00", 200);
            Timer.TabularDigits = true;
            Timer.Alignment = TextAlignment.MiddleRight;
            Title = Label(SceneFixture.AddAt(root, "Title", 40, 1780, 1000, 100), "Any%", 64);
            Title.FontStyle = FontStyle.BoldItalic;
            Bar = SceneFixture.AddBox(root, "Bar", 100, 250, 300, 40, new Color(1, 0.5f, 0)).Owner;
            Under = SceneFixture.AddBox(root, "Under", 500, 80, 300, 300, new Color(0, 0, 1));
            Over = SceneFixture.AddBox(root, "Over", 650, 150, 300, 200, new Color(1, 0, 0));
            Over.CornerRadius = 30;
            // Four bytes a pixel, each 255.
            IconPicture.SetPixels32(Enumerable.Repeat((byte)255, 8 * 8 * 4).ToArray());
            Icon = SceneFixture.AddBox(root, "Icon", 880, 40, 160, 120, new Color(0.1f, 0.65f, 1));
            Icon.Sprite = new Sprite(IconPicture, "icon");
            Icon.PreserveAspect = true;
            // Pixel rows 241.33 to 348 and, below a gap, 349.33 to 456: an area around the upper box
            // ends on the row where the lower one's edge covers a third of each pixel.
            AboveSoftEdge = SceneFixture.AddBox(root, "AboveSoftEdge", 600, 1224, 200, 213.33f, new Color(0.3f, 0.3f, 0.3f));
            SceneFixture.AddBox(root, "SoftEdge", 600, 1008, 200, 213.33f, Color.FromHex("#232A31"));
            Fixture.Player.Frame();
            // Created after the first frame, so the kept canvas starts from a scene that is
            // already laid out.
            _kept = new KeptCanvas(Fixture.Player);
        }

        /// <summary>
        /// Makes a row of two objects, the row and its label, and leaves it to the caller to keep
        /// track of it. A row made by a later change is not in Rows, so the indices there go on
        /// meaning the first eight.
        /// </summary>
        public static SceneObject Row(SceneObject content, int i)
        {
            var row = new SceneObject($"Row{i}", content);
            row.AddComponent<Image>().Color = Color.FromHex("#232A31");
            row.AddComponent<LayoutElement>().PreferredHeight = 140;
            var label = new SceneObject("Label", row);
            label.Transform.Stretch(32, 0, 32, 0);
            label.AddComponent<Text>().Value = $"Segment {i + 1}";
            return row;
        }

        private static Text Label(SceneObject obj, string value, float size)
        {
            var text = obj.AddComponent<Text>();
            text.Value = value;
            text.FontSize = size;
            return text;
        }

        /// <summary>Runs a frame and redraws the kept canvas where the player says it changed.</summary>
        public IReadOnlyList<SKRectI> Update()
        {
            Fixture.Player.Frame();
            return _kept.Redraw();
        }

        public void AssertKeptEqualsFullRender(string step) => _kept.AssertEqualsFullRender(step);

        public void Dispose()
        {
            // The kept canvas works with the fixture's player, so it goes first.
            _kept.Dispose();
            Fixture.Dispose();
            IconPicture.Dispose();
        }
    }

    /// <summary>
    /// Each name needs a case in Apply: an unknown one would change nothing and the comparison
    /// would pass without testing anything. The order counts too, since one test applies the whole
    /// list to a single screen; the list is hidden near the end, after the changes to its rows.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "timer text", "a bold italic title in other scripts",
        "a title so big that its glyphs are paths, cut by the canvas", "row text that wraps to more lines", "a row hidden", "a row destroyed", "a row added",
        "content scrolled under the mask", "the mask moved", "the bar turned", "the boxes swapped their order",
        "a colour", "a colour next to a soft edge", "the sprite's pixels", "a box moved off the canvas", "the whole list hidden",
        "the background after a render at another scale",
    ];

    private static void Apply(Screen s, string change)
    {
        switch (change)
        {
            case "timer text": s.Timer.Value = "1:23.45"; break;
            case "a bold italic title in other scripts": s.Title.Value = "日本語 Żółć Привет"; break;
            case "a title so big that its glyphs are paths, cut by the canvas":
                s.Title.FontSize = 700;
                s.Title.Value = "Wide 8";
                break;
            case "row text that wraps to more lines":
                var label = s.Rows[2].FindChild("Label")!.GetComponent<Text>()!;
                label.Wrap = true;
                label.Value = "Segment three has a name long enough to wrap onto a second and a third line";
                // Withdraws the fixed request of 140 units, so the row no longer insists on its
                // old height.
                s.Rows[2].GetComponent<LayoutElement>()!.PreferredHeight = -1;
                break;
            case "a row hidden": s.Rows[1].SetActive(false); break;
            case "a row destroyed": s.Rows[0].Destroy(); break;
            // The new row is added last and then moved to fourth place, so it pushes aside rows
            // already drawn.
            case "a row added": Screen.Row(s.Content, 8).SiblingIndex = 3; break;
            case "content scrolled under the mask": s.Content.Transform.AnchoredPosition += new Vector2(0, 210); break;
            case "the mask moved": s.Viewport.Transform.AnchoredPosition += new Vector2(-30, -50); break;
            case "the bar turned": s.Bar.Transform.LocalRotation = 30; break;
            case "the boxes swapped their order": s.Under.Owner.SetAsLastSibling(); break;
            // Half transparent, so what lies beneath has to be painted again as well: Under spans
            // x 500 to 800 and this box 650 to 950.
            case "a colour": s.Over.Color = new Color(0, 1, 0, 0.5f); break;
            case "a colour next to a soft edge": s.AboveSoftEdge.Color = new Color(0.2f, 0.6f, 0.2f); break;
            case "the sprite's pixels":
                // Writing into the picture is followed by an explicit Invalidate on the scene; the
                // other cases just change scene objects or their components.
                s.IconPicture.SetPixel(3, 3, new Color(1, 0, 0));
                s.Fixture.Player.Scene.Invalidate();
                break;
            // 2000 units is more than the canvas width of 1080, so the box leaves completely and
            // just its old area needs repainting.
            case "a box moved off the canvas": s.Over.RectTransform.AnchoredPosition += new Vector2(2000, 0); break;
            case "the whole list hidden": s.Viewport.SetActive(false); break;
            case "the background after a render at another scale":
                // That render builds the unchanged rows' glyph runs again at its own scale.
                using (var small = SKSurface.Create(new SKImageInfo(270, 480)))
                using (var other = new SceneRenderer())
                    other.Render(s.Fixture.Player.Scene, small.Canvas, s.Fixture.Player.ScaleFactor / 2, 480);
                // A new clear colour touches the whole background, so the rows are drawn again at
                // the normal scale after the smaller render used them.
                s.Fixture.Player.Scene.ClearColor = Color.FromHex("#31402A");
                break;
        }
    }

    [Fact]
    public void A_long_list_visits_only_the_rows_in_view_as_it_changes_and_scrolls_and_keeps_its_pixels()
    {
        using var fixture = new SceneFixture(540, 960);
        var viewport = SceneFixture.AddAt(fixture.Root, "Viewport", 40, 400, 1000, 1400);
        viewport.AddComponent<RectMask>();
        // 1000 rows of 140 and a spacing of 2 come to about 142,000 units, so rows keep their
        // preferred height. The viewport of 1400 shows about ten of them, or some twenty objects.
        var content = SceneFixture.Add(viewport, "Content", new Vector2(0, 1), Vector2.One, new Vector2(0, -142_000), Vector2.Zero);
        content.AddComponent<VerticalLayoutGroup>().Spacing = 2;
        var rows = Enumerable.Range(0, 1000).Select(i => Screen.Row(content, i)).ToList();
        fixture.Player.Frame();
        using var kept = new KeptCanvas(fixture.Player);
        // Runs one change and returns how many objects the redraw visited. The counter is read
        // after Frame, so visits made by the frame itself are left out.
        long Visits(Action change)
        {
            change();
            fixture.Player.Frame();
            var before = fixture.Player.CollectedObjects;
            kept.Redraw();
            return fixture.Player.CollectedObjects - before;
        }

        // Ten rows show; a frame visits them, not the 2,000 objects of the others.
        Assert.InRange(Visits(() => rows[3].FindChild("Label")!.GetComponent<Text>()!.Value = "Changed"), 1, 60);
        kept.AssertEqualsFullRender("a row's text");
        for (var step = 0; step < 6; step++)
        {
            // 330 units is a little over two rows, so each step brings some rows in, takes others
            // out and leaves one cut at the edge.
            Assert.InRange(Visits(() => content.Transform.AnchoredPosition += new Vector2(0, 330)), 1, 60);
            kept.AssertEqualsFullRender($"scrolled {step + 1} times");
        }
        // A row far out of view that changes is visited once, then left alone again.
        Assert.InRange(Visits(() => rows[900].GetComponent<Image>()!.Color = new Color(1, 0, 0)), 1, 62);
        kept.AssertEqualsFullRender("a row out of view");
        Assert.InRange(Visits(() => rows[5].FindChild("Label")!.GetComponent<Text>()!.Value = "Again"), 1, 60);
        kept.AssertEqualsFullRender("back to a row in view");
    }

    [Fact]
    public void Masks_that_change_frame_after_frame_keep_the_canvas_equal_to_a_full_render()
    {
        using var screen = new Screen();
        // Gives the rows masks of their own inside the viewport's mask, so clips are nested. The
        // update below brings the canvas up to date before the loop starts.
        foreach (var row in screen.Rows) row.AddComponent<RectMask>();
        screen.Update();

        for (var frame = 0; frame < 8; frame++)
        {
            // Scrolling moves the rows' masks with what they hold; raising the viewport's lower edge
            // changes its clip alone, nothing under it moves.
            if (frame % 2 == 0) screen.Content.Transform.AnchoredPosition += new Vector2(0, 35);
            else screen.Viewport.Transform.OffsetMin += new Vector2(0, 40);
            screen.Update();
            screen.AssertKeptEqualsFullRender($"frame {frame}");
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Redrawing_only_the_reported_areas_gives_the_pixels_of_a_full_render(string change)
    {
        using var screen = new Screen();

        Apply(screen, change);
        screen.Update();
        screen.AssertKeptEqualsFullRender(change);

        // A second, unrelated change shows whether the first one left the player's record of what
        // is on the canvas in a wrong state.
        screen.Timer.Value = "2:00.00";
        screen.Update();
        screen.AssertKeptEqualsFullRender($"{change} and then a timer tick");
    }

    [Fact]
    public void Many_changes_in_a_row_keep_the_canvas_equal_to_a_full_render()
    {
        using var screen = new Screen();

        // Changes pile up on one screen, so later ones meet rows that are already hidden,
        // destroyed or moved.
        foreach (var change in Changes())
        {
            Apply(screen, change);
            screen.Update();
            screen.AssertKeptEqualsFullRender(change);
        }
    }

    /// <summary>
    /// The first canvas has 540 × 960 = 518,400 pixels, so int.MaxValue is above the whole canvas
    /// and 16,000 is a small part of it. The last case uses a landscape canvas.
    /// </summary>
    [Theory]
    [InlineData(540, 960, int.MaxValue)]
    [InlineData(540, 960, 16_000)]
    [InlineData(1280, 720, 16_000)]
    public void Hundreds_of_random_changes_to_a_crowd_of_shapes_keep_the_canvas_equal_to_a_full_render(int width, int height, int bandPixels)
    {
        // The fixed seed repeats the same shapes and changes in each run, so a failing step can be
        // reproduced. Adding, removing or reordering a draw from it changes everything that
        // follows.
        var random = new Random(20261223);
        using var fixture = new SceneFixture(width, height);
        // Fractional edges make the mask's clip fall between pixels.
        var mask = SceneFixture.AddAt(fixture.Root, "Mask", 100.3f, 300.7f, 700.2f, 900.6f);
        mask.AddComponent<RectMask>();
        // About a third of the shapes go under the mask. ToList is needed: a lazy sequence would
        // build new shapes each time it was read.
        var shapes = Enumerable.Range(0, 24).Select(i => RandomShape(random.Next(3) == 0 ? mask : fixture.Root, random, i)).ToList();
        fixture.Player.Frame();
        using var kept = new KeptCanvas(fixture.Player, bandPixels);

        for (var step = 0; step < 300; step++)
        {
            var change = RandomChange(shapes[random.Next(shapes.Count)], random);
            fixture.Player.Frame();
            kept.Redraw();
            // Compared after each step, so a failure names the change that caused it rather than a
            // later one.
            kept.AssertEqualsFullRender($"step {step}: {change}");
        }
    }

    /// <summary>
    /// Gives a value from 0 to range with two decimals, so most edges do not fall on whole pixels.
    /// </summary>
    private static float Coordinate(Random random, float range) => MathF.Round((float)random.NextDouble() * range, 2);

    /// <summary>
    /// One colour in four is translucent, which makes the shapes below it count.
    /// </summary>
    private static Color RandomColour(Random random) =>
        new((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble(), random.Next(4) == 0 ? 0.6f : 1);

    /// <summary>
    /// Makes a text in about one case of three and otherwise an image, so a shape has one or the
    /// other; RandomChange relies on that. Sizes run from 20 up to 420 by 320, and a shape placed
    /// near the right or upper edge can reach beyond the canvas.
    /// </summary>
    private static SceneObject RandomShape(SceneObject parent, Random random, int i)
    {
        var shape = SceneFixture.AddAt(parent, $"Shape{i}", Coordinate(random, 900), Coordinate(random, 1700), 20 + Coordinate(random, 400), 20 + Coordinate(random, 300));
        if (random.Next(3) == 0)
        {
            var text = shape.AddComponent<Text>();
            text.Value = $"{i}:{random.Next(100):00}.{random.Next(100):00}";
            text.FontSize = 30 + Coordinate(random, 200);
            text.Color = RandomColour(random);
        }
        else
        {
            var image = shape.AddComponent<Image>();
            image.Color = RandomColour(random);
            if (random.Next(4) == 0) image.CornerRadius = 4 + Coordinate(random, 40);
        }
        if (random.Next(6) == 0) shape.Transform.LocalRotation = Coordinate(random, 90);
        return shape;
    }

    /// <summary>
    /// Applies one of six changes and returns its description for the failure message. Hidden
    /// shapes can be picked as well, and their changes show once they are active again.
    /// </summary>
    private static string RandomChange(SceneObject shape, Random random)
    {
        switch (random.Next(6))
        {
            case 0:
                // Subtracting half the range centres the shift: 0 to 60 becomes -30 to 30.
                shape.Transform.AnchoredPosition += new Vector2(Coordinate(random, 60) - 30, Coordinate(random, 60) - 30);
                return $"{shape.Name} moved";
            case 1:
                // Nothing here limits the size, so repeated shrinking can take a small shape to
                // zero or below.
                shape.Transform.SizeDelta += new Vector2(Coordinate(random, 40) - 20, Coordinate(random, 40) - 20);
                return $"{shape.Name} resized";
            case 2:
                shape.SetActive(!shape.ActiveSelf);
                return $"{shape.Name} shown or hidden";
            case 3:
                // The upper bound is exclusive, so the index runs from 0 to Count - 1. The shape
                // stays with its parent and changes what it covers there.
                shape.SiblingIndex = random.Next(shape.Parent!.Children.Count);
                return $"{shape.Name} moved in the drawing order";
            case 4:
                // Half of the turns go back to 0, so upright shapes keep occurring.
                shape.Transform.LocalRotation = random.Next(2) == 0 ? 0 : Coordinate(random, 360);
                return $"{shape.Name} turned";
            default:
                if (shape.GetComponent<Text>() is { } text) text.Value = $"{random.Next(10)}:{random.Next(100):00}.{random.Next(100):00}";
                else shape.GetComponent<Image>()!.Color = RandomColour(random);
                return $"{shape.Name} changed its text or colour";
        }
    }

    [Fact]
    public void A_changed_text_reports_only_its_own_pixels_and_an_unchanged_frame_none()
    {
        using var screen = new Screen();
        var rect = screen.Timer.RectTransform.WorldRect;
        var player = screen.Fixture.Player;
        // Layout y runs upwards and pixel rows downwards, so the upper-left pixel corner comes
        // from XMin and YMax.
        var topLeft = player.LayoutToWindow(new Vector2(rect.XMin, rect.YMax));
        var bottomRight = player.LayoutToWindow(new Vector2(rect.XMax, rect.YMin));

        screen.Timer.Value = "0:00.01";
        var areas = screen.Update();

        var area = Assert.Single(areas);
        // The area may reach 3 pixels beyond the timer's rectangle on each side, but it must not
        // take in other parts of the scene.
        Assert.InRange(area.Left, topLeft.X - 3, bottomRight.X);
        Assert.InRange(area.Right, topLeft.X, bottomRight.X + 3);
        Assert.InRange(area.Top, topLeft.Y - 3, bottomRight.Y);
        Assert.InRange(area.Bottom, topLeft.Y, bottomRight.Y + 3);
        // With no change since the last redraw, a further frame reports nothing.
        Assert.Empty(screen.Update());
    }

    [Fact]
    public void Drawing_an_area_after_the_scene_changed_without_preparing_again_is_refused()
    {
        using var screen = new Screen();
        var player = screen.Fixture.Player;
        using var surface = SKSurface.Create(new SKImageInfo(540, 960));
        // Preparation fixes what the next drawing calls will paint. Destroying a row after it
        // makes that outdated, and RenderArea must throw instead of drawing from it.
        player.PrepareRender();

        screen.Rows[0].Destroy();

        Assert.Throws<InvalidOperationException>(() => player.RenderArea(surface.Canvas, new SKRectI(0, 0, 540, 960)));
    }
}
