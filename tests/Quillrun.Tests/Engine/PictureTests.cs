/*
 * Checks Picture's pixel storage, its PNG encoding and decoding, resizing and argument checks.
 * Most tests start from the small Checker picture, whose four pixels tell both axes and the alpha
 * channel apart. SkiaSharp serves as an independent reader and as the source of JPEG data.
 */
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Tests.Engine;

public class PictureTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    /// <summary>A 2x2 picture: red, blue on top; blue, half-transparent red below.</summary>
    private static Picture Checker()
    {
        var p = new Picture(2, 2);
        p.SetPixel(0, 0, Red);
        p.SetPixel(1, 0, Blue);
        p.SetPixel(0, 1, Blue);
        p.SetPixel(1, 1, Red.WithAlpha(128 / 255f));
        return p;
    }

    [Fact]
    public void Png_round_trip_keeps_every_pixel_and_y_runs_down()
    {
        using var original = Checker();
        var png = original.EncodePng();

        using var decoded = Picture.DecodePng(png)!;
        Assert.Equal(original.GetPixels32(), decoded.GetPixels32());
        // A second decoder is needed here, because a vertical flip in both EncodePng and DecodePng
        // would cancel out in the round trip.
        using var viaSkia = SKBitmap.Decode(png);
        Assert.Equal(new SKColor(255, 0, 0), viaSkia.GetPixel(0, 0));
        // Each pixel takes four bytes, row by row, so pixel (1, 1) starts at (1 * 2 + 1) * 4 = 12
        // and its alpha is byte 15.
        Assert.Equal(128, decoded.GetPixels32()[15]);
    }

    [Fact]
    public void Jpeg_decodes_and_garbage_does_not()
    {
        using var bitmap = new SKBitmap(8, 8);
        bitmap.Erase(new SKColor(0, 200, 0));
        using var jpeg = SKImage.FromBitmap(bitmap).Encode(SKEncodedImageFormat.Jpeg, 90);

        using var decoded = Picture.DecodePng(jpeg.ToArray())!;
        Assert.Equal(8, decoded.Width);
        // Green 200 is 200 / 255 ≈ 0.78; the range leaves room for JPEG loss.
        Assert.InRange(decoded.GetPixel(4, 4).G, 0.7f, 0.85f);
        Assert.Null(Picture.DecodePng([1, 2, 3, 4]));
        Assert.Null(Picture.DecodePng([]));
        Assert.Null(Picture.DecodePng(Checker().EncodePng()[..40]));
    }

    [Fact]
    public void Nearest_resize_repeats_pixels_and_bilinear_blends_them()
    {
        using var source = new Picture(2, 1);
        source.SetPixel(0, 0, Color.Black);
        source.SetPixel(1, 0, Color.White);

        using var nearest = source.Resize(4, 1, ResizeFilter.Nearest);
        using var bilinear = source.Resize(4, 1, ResizeFilter.Bilinear);

        Assert.Equal([0f, 0f, 1f, 1f], Enumerable.Range(0, 4).Select(x => nearest.GetPixel(x, 0).R));
        var middle = bilinear.GetPixel(1, 0).R;
        Assert.InRange(middle, 0.1f, 0.9f);
        Assert.Equal(2, source.Width);
    }

    [Fact]
    public void Pixels32_round_trip_clone_and_bad_input()
    {
        using var p = Checker();
        using var copy = p.Clone();
        // Changing the source after cloning shows that the copy owns its pixels.
        p.SetPixel(0, 0, Color.White);

        Assert.Equal([255, 0, 0, 255], copy.GetPixels32()[..4]);
        Assert.Equal([255, 255, 255, 255], p.GetPixels32()[..4]);
        Assert.Throws<ArgumentException>(() => p.SetPixels32(new byte[3]));
        // Valid x values are 0 and 1, so 2 is the first one outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.GetPixel(2, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Picture(0, 5));
    }
}
