/*
 * Draws the same timer list twice, through the engine's renderer and through HandDrawnRows, and
 * compares the pixels. The scene must have had a frame before the reference is built from it.
 * After each change of time the scene runs another frame, and then both pictures are drawn onto
 * their own surfaces.
 */
using Quillrun.Benchmarks;
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Tests.Engine;

/// <summary>The frame benchmark's reference is worth comparing with only while it draws what the engine draws.</summary>
public class HandDrawnReferenceTests
{
    [Fact]
    public void The_hand_drawn_rows_match_the_engines_picture_pixel_for_pixel_as_the_time_changes()
    {
        using var scene = new SceneFixture();
        using var icon = TimerScene.WhiteIcon();
        var changing = TimerScene.List(scene.Root, new Sprite(icon, "icon"), bottom: 0);
        scene.Player.Frame();
        using var reference = new HandDrawnRows(scene.Player, changing);
        using var engine = Surface();
        using var byHand = Surface();
        using var blank = Surface();
        blank.Canvas.Clear(scene.Player.Scene.ClearColor.ToSKColor());

        // The second time shows that both sides follow a change and do not repeat their first
        // picture.
        foreach (var time in new[] { "1:00.00", "12:34.56" })
        {
            changing.Value = time;
            scene.Player.Frame();
            scene.Player.Render(engine.Canvas);
            reference.Draw(byHand.Canvas);
            Assert.Equal(0, DifferentPixels(engine, byHand));
            // Two empty pictures would also match, so over 1,080,000 of the 2,073,600 pixels must
            // differ from the bare background.
            Assert.True(DifferentPixels(engine, blank) > 1080 * 1000, "the rows are drawn");
        }
    }

    private static SKSurface Surface() => SKSurface.Create(new SKImageInfo(1080, 1920, SKColorType.Bgra8888, SKAlphaType.Premul));

    private static int DifferentPixels(SKSurface a, SKSurface b)
    {
        using var pa = a.PeekPixels();
        using var pb = b.PeekPixels();
        // A Bgra8888 pixel takes four bytes, so one uint compares a whole pixel; both surfaces
        // must have the same size.
        var sa = pa.GetPixelSpan<uint>();
        var sb = pb.GetPixelSpan<uint>();
        var count = 0;
        for (var i = 0; i < sa.Length; i++)
            if (sa[i] != sb[i]) count++;
        return count;
    }
}
