/*
 * Checks what the scene renderer puts on screen by building small scenes, drawing them and looking
 * at the pixels. A test makes its own SceneFixture, adds boxes or text under the root, sets their
 * properties and then calls Draw, which runs a frame and returns a bitmap. Positions are layout
 * units with y up in a space of 1080 by 1920, while the window is 540 by 960, so one pixel covers
 * 2 by 2 units. Boxes are checked at single points; text is judged by counting non-background
 * pixels or comparing whole bitmaps.
 */
using System.Numerics;
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Tests.Engine;

public class SceneRendererTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly SKColor SkRed = new(255, 0, 0);

    private static Text Label(SceneObject parent, string value, float x, float y, float width, float height, FontStyle style = FontStyle.Normal)
    {
        // The text also becomes the object's name. Callers change alignment, ellipsis or size
        // limits on the returned Text before they draw, since the bitmap shows the state at that
        // moment.
        var text = SceneFixture.AddAt(parent, value, x, y, width, height).AddComponent<Text>();
        text.Value = value;
        text.FontSize = 60;
        text.FontStyle = style;
        text.Alignment = TextAlignment.MiddleCenter;
        return text;
    }

    [Theory]
    [InlineData("Quillrun")]
    [InlineData("日本語")]
    [InlineData("Żółć")]
    [InlineData("Привет")]
    public void Text_is_drawn_inside_its_rect_in_every_script(string value)
    {
        using var fixture = new SceneFixture(540, 960);
        Label(fixture.Root, value, 100, 800, 600, 120);

        var bitmap = fixture.Draw();

        // The rect is 300 by 60 pixels in this window, 18000 in all, so 200 is a low bar that only
        // asks for visible glyphs. The second count covers y 500 to 750 and catches text placed
        // too low.
        Assert.True(fixture.InkedPixels(bitmap, new Rect(100, 800, 600, 120)) > 200);
        Assert.Equal(0, fixture.InkedPixels(bitmap, new Rect(100, 500, 600, 250)));
    }

    [Fact]
    public void Italic_text_is_drawn_slanted()
    {
        using var normal = new SceneFixture(540, 960);
        using var italic = new SceneFixture(540, 960);
        Label(normal.Root, "Il Il", 100, 800, 600, 120);
        Label(italic.Root, "Il Il", 100, 800, 600, 120, FontStyle.Italic);

        var a = normal.Draw();
        var b = italic.Draw();

        Assert.NotEqual(a.Bytes, b.Bytes);
    }

    [Fact]
    public void Later_children_are_drawn_over_earlier_ones_and_inactive_ones_not_at_all()
    {
        using var fixture = new SceneFixture(540, 960);
        SceneFixture.AddBox(fixture.Root, "Under", 100, 100, 400, 400, new Color(0, 0, 1));
        SceneFixture.AddBox(fixture.Root, "Over", 200, 200, 200, 200, Red);
        // Added last and as large as Under, so it would paint both boxes white if inactive objects
        // were drawn.
        SceneFixture.AddBox(fixture.Root, "Hidden", 100, 100, 400, 400, Color.White).Owner.SetActive(false);

        var bitmap = fixture.Draw();

        Assert.Equal(SkRed, fixture.Pixel(bitmap, 300, 300));
        Assert.Equal(new SKColor(0, 0, 255), fixture.Pixel(bitmap, 150, 150));
        Assert.Equal(fixture.Background, fixture.Pixel(bitmap, 50, 50));
    }

    [Fact]
    public void A_tint_multiplies_the_colour_so_button_states_show()
    {
        using var fixture = new SceneFixture(540, 960);
        var box = SceneFixture.AddBox(fixture.Root, "Pressed", 100, 100, 200, 200, Color.White);
        box.Tint = new Color(0.5f, 0.5f, 0.5f);

        var bitmap = fixture.Draw();

        // White times 0.5 is 0.5 per channel, and 0.5 * 255 = 127.5 rounds up to 128.
        Assert.Equal(new SKColor(128, 128, 128), fixture.Pixel(bitmap, 200, 200));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_long_name_either_overflows_or_ends_in_an_ellipsis_inside_its_rect(bool ellipsis)
    {
        using var fixture = new SceneFixture(540, 960);
        var label = Label(fixture.Root, "The Legend of Zelda: Ocarina of Time Master Quest", 100, 800, 500, 120);
        label.Alignment = TextAlignment.MiddleLeft;
        label.Ellipsis = ellipsis;

        var bitmap = fixture.Draw();

        // The rect ends at x 600. Counting from 604 leaves out the 2 pixels next to the edge, so a
        // soft glyph edge there does not count as overflow.
        var beyond = fixture.InkedPixels(bitmap, new Rect(604, 800, 400, 120));
        var lastStretch = fixture.InkedPixels(bitmap, new Rect(540, 800, 60, 120));
        if (ellipsis) Assert.Equal(0, beyond);
        else Assert.True(beyond > 200);
        Assert.True(lastStretch > 10);
    }

    /// <summary>At 60 units in a rect 300 wide: a short time keeps its size, a long one shrinks into the rect, a longer one stops at its floor.</summary>
    [Theory]
    [InlineData("1:23.45", 40, "full")]
    [InlineData("10:23:45.67", 40, "fitted")]
    [InlineData("111h 13m 45s 820ms", 40, "floor")]
    public void A_time_too_wide_for_its_rect_shrinks_down_to_its_least_size(string value, float least, string expected)
    {
        using var fixture = new SceneFixture(540, 960);
        var label = Label(fixture.Root, value, 100, 800, 300, 120);
        label.Alignment = TextAlignment.MiddleRight;
        label.TabularDigits = true;
        label.MinFontSize = least;

        var bitmap = fixture.Draw();

        // Right-aligned text that is too wide spills over the left edge at x 100, so the overflow
        // is looked for in 0 to 96.
        var beside = fixture.InkedPixels(bitmap, new Rect(0, 800, 96, 120));
        switch (expected)
        {
            case "full": Assert.Equal(60, label.ShownFontSize); break;
            case "fitted": Assert.InRange(label.ShownFontSize, least + 1, 59); Assert.Equal(0, beside); break;
            // At the floor the text stays at size 40 and overflows, so ink beside the rect is
            // expected here.
            default: Assert.Equal(least, label.ShownFontSize); Assert.True(beside > 0); break;
        }
    }

    [Fact]
    public void A_name_that_fits_is_drawn_whole_with_the_ellipsis_on()
    {
        using var plain = new SceneFixture(540, 960);
        using var ellipsized = new SceneFixture(540, 960);
        Label(plain.Root, "Any%", 100, 800, 500, 120);
        Label(ellipsized.Root, "Any%", 100, 800, 500, 120).Ellipsis = true;

        Assert.Equal(plain.Draw().Bytes, ellipsized.Draw().Bytes);
    }

    [Fact]
    public void A_rect_mask_clips_children_scrolled_out_of_its_viewport()
    {
        using var fixture = new SceneFixture(540, 960);
        var viewport = SceneFixture.AddAt(fixture.Root, "Viewport", 100, 500, 800, 400);
        viewport.AddComponent<RectMask>();
        // The content starts 300 below the viewport's lower edge, at world y 200, and reaches
        // 1200, so it sticks out of the viewport (500 to 900) at both ends.
        var content = SceneFixture.AddAt(viewport, "Content", 0, -300, 800, 1000);
        var inside = SceneFixture.AddBox(content, "Inside", 0, 650, 800, 100, Red);
        var below = SceneFixture.AddBox(content, "Below", 0, 0, 800, 100, Red);

        var bitmap = fixture.Draw();

        // "Inside" spans 850..950 in the world, the viewport ends at 900; "Below" is at 200..300.
        Assert.Equal(SkRed, fixture.Pixel(bitmap, 500, 875));
        Assert.Equal(fixture.Background, fixture.Pixel(bitmap, 500, 925));
        Assert.Equal(fixture.Background, fixture.Pixel(bitmap, 500, 250));
        Assert.True(RectMask.IsVisible(inside.Owner, new Vector2(500, 875)));
        Assert.False(RectMask.IsVisible(inside.Owner, new Vector2(500, 925)));
        Assert.False(RectMask.IsVisible(below.Owner, new Vector2(500, 250)));
        // The point is inside Below's own rectangle, so the False just above comes from the mask
        // and not from a miss.
        Assert.True(below.RectTransform.ContainsWorldPoint(new Vector2(500, 250)));
    }

    [Fact]
    public void A_rotated_bar_is_drawn_turned()
    {
        using var fixture = new SceneFixture(540, 960);
        // Lies flat over x 340 to 740, centred on (540, 960). Turned by 90 degrees about that
        // centre it covers y 760 to 1160 instead, so (540, 1110) becomes red and (690, 960)
        // becomes empty.
        var bar = SceneFixture.AddBox(fixture.Root, "Spinner", 340, 940, 400, 40, Red);
        bar.RectTransform.LocalRotation = 90;

        var bitmap = fixture.Draw();

        Assert.Equal(SkRed, fixture.Pixel(bitmap, 540, 960 + 150));
        Assert.Equal(fixture.Background, fixture.Pixel(bitmap, 540 + 150, 960));
    }

    [Fact]
    public void Rounded_corners_leave_the_corner_pixels_empty()
    {
        using var fixture = new SceneFixture(540, 960);
        SceneFixture.AddBox(fixture.Root, "Button", 100, 100, 400, 200, Red).CornerRadius = 40;

        var bitmap = fixture.Draw();

        // The corner's arc has its centre at (140, 140) and a radius of 40; (102, 102) is about 54
        // units away from it, so it is outside the rounded shape though inside the rect.
        Assert.Equal(fixture.Background, fixture.Pixel(bitmap, 102, 102));
        Assert.Equal(SkRed, fixture.Pixel(bitmap, 300, 200));
    }

    [Fact]
    public void A_white_sprite_takes_the_tint_and_keeps_its_aspect_when_asked()
    {
        using var fixture = new SceneFixture(540, 960);
        // A 2 to 1 picture in a 400 by 400 box: with its aspect kept it is 400 by 200 and fills y
        // 200 to 400. The points at y 480 and 120 are inside the box but outside the picture.
        var picture = new Picture(40, 20);
        picture.SetPixels32(Enumerable.Repeat((byte)255, 40 * 20 * 4).ToArray());
        var icon = SceneFixture.AddBox(fixture.Root, "Icon", 100, 100, 400, 400, Red);
        icon.Sprite = new Sprite(picture, "white");
        icon.PreserveAspect = true;

        var bitmap = fixture.Draw();

        Assert.Equal(SkRed, fixture.Pixel(bitmap, 300, 300));
        Assert.Equal(fixture.Background, fixture.Pixel(bitmap, 300, 480));
        Assert.Equal(fixture.Background, fixture.Pixel(bitmap, 300, 120));
    }

    [Fact]
    public void A_sprite_shows_its_new_pixels_after_they_change()
    {
        using var fixture = new SceneFixture(540, 960);
        var picture = new Picture(4, 4);
        picture.SetPixels32(Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray());
        var icon = SceneFixture.AddBox(fixture.Root, "Icon", 100, 100, 96, 96, Color.White);
        icon.Sprite = new Sprite(picture, "changing");
        // Drawing once before the change matters: a renderer that held on to its first copy of the
        // picture would show white again in the second draw.
        Assert.Equal(SKColors.White, fixture.Pixel(fixture.Draw(), 148, 148));

        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 4; x++)
            picture.SetPixel(x, y, Red);
        fixture.Player.Scene.Invalidate();

        Assert.Equal(SkRed, fixture.Pixel(fixture.Draw(), 148, 148));
    }

    [Fact]
    public void Unwrapped_text_overflows_an_empty_rect_around_its_anchor()
    {
        using var fixture = new SceneFixture(540, 960);
        Label(fixture.Root, "Centred on a point", 540, 960, 0, 0);

        var bitmap = fixture.Draw();

        Assert.True(fixture.InkedPixels(bitmap, new Rect(140, 900, 800, 120)) > 200);
    }

    [Fact]
    public void An_unchanged_scene_asks_for_no_redraw_and_a_changed_text_does()
    {
        using var fixture = new SceneFixture(540, 960);
        var text = Label(fixture.Root, "0.00", 100, 800, 600, 120);
        fixture.Draw();

        fixture.Player.Frame();
        Assert.False(fixture.Player.NeedsRedraw);

        text.Value = "0.01";
        // Frame is called instead of Draw because Draw also renders, and the flag has to be read
        // before that.
        fixture.Player.Frame();
        Assert.True(fixture.Player.NeedsRedraw);
    }

    [Fact]
    public void A_screenshot_of_a_list_shows_its_texts()
    {
        using var fixture = new SceneFixture(540, 960);
        var list = SceneFixture.Add(fixture.Root, "List", Vector2.Zero, Vector2.One, new Vector2(0, 0), new Vector2(0, 0));
        var group = list.AddComponent<VerticalLayoutGroup>();
        // Padding, spacing and the row height of 140 fix where the rows land, and the scan at the
        // end repeats those numbers (24 and 140 + 2 = 142), so change them together.
        group.Padding = Padding.All(24);
        group.Spacing = 2;
        string[] names = ["Any%", "日本語 100%", "Żółć glitchless", "Привет", "Italic placeholder"];
        foreach (var name in names)
        {
            var row = new SceneObject(name, list);
            row.AddComponent<Image>().Color = Color.FromHex("#232A31");
            row.AddComponent<LayoutElement>().PreferredHeight = 140;
            var label = new SceneObject("Label", row);
            label.Transform.Stretch(32, 0, 32, 0);
            var text = label.AddComponent<Text>();
            text.Value = name;
            text.Italic = name.StartsWith("Italic");
        }

        var bitmap = fixture.Draw();
        // The picture is left in the temp folder for viewing. The fixed name means a new run
        // overwrites it, and the checks below read the bitmap, not the file.
        var path = Path.Combine(Path.GetTempPath(), "quillrun-layout-render-list.png");
        using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100)) File.WriteAllBytes(path, data.ToArray());

        var rowColour = new SKColor(0x23, 0x2A, 0x31);
        for (var i = 0; i < names.Length; i++)
        {
            // Row 2, for example, has its top at 1920 - 24 - 284 = 1612 and is scanned from y 1492
            // up to 1590. Steps of 2 units move one pixel at a time in this half-size window.
            var rowTop = 1920 - 24 - i * 142;
            var inked = 0;
            for (var x = 60; x < 600; x += 2)
            for (var y = rowTop - 120; y < rowTop - 20; y += 2)
                if (fixture.Pixel(bitmap, x, y) is var c && c != rowColour && c != fixture.Background) inked++;
            Assert.True(inked > 100, $"row {names[i]} shows {inked} text pixels");
        }
    }
}
