using SkiaSharp;

namespace Quillrun.Engine;

/// <summary>
/// Sprites already tinted and resampled to the pixel size they are drawn at. A list shows the same
/// icon in every row, so one entry serves them all, and drawing it unscaled is several times cheaper
/// than resampling through a colour filter each frame.
/// </summary>
internal sealed class SpriteCache : IDisposable
{
    /// <summary>Beyond this many cached pixels everything is dropped and rebuilt on demand.</summary>
    private const long MaxPixels = 8L * 1024 * 1024;

    private readonly Dictionary<(Picture picture, SKColor tint, int width, int height), (SKImage image, int version)> _entries = new();
    private long _pixels;

    public SKImage Get(Picture picture, SKColor tint, int width, int height)
    {
        var key = (picture, tint, width, height);
        if (_entries.TryGetValue(key, out var entry))
        {
            if (entry.version == picture.Version) return entry.image;
            entry.image.Dispose();
            _pixels -= (long)width * height;
        }
        if (_pixels + (long)width * height > MaxPixels) Dispose();
        var image = Render(picture, tint, width, height);
        _entries[key] = (image, picture.Version);
        _pixels += (long)width * height;
        return image;
    }

    private static SKImage Render(Picture picture, SKColor tint, int width, int height)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var filter = tint == SKColors.White ? null : SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate);
        using var paint = new SKPaint { ColorFilter = filter, IsAntialias = true };
        // Big reductions need mipmaps to avoid aliasing; small ones look sharper with a cubic filter.
        var sampling = width * 2 < picture.Width || height * 2 < picture.Height
            ? new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear)
            : new SKSamplingOptions(SKCubicResampler.Mitchell);
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.DrawImage(picture.Image, new SKRect(0, 0, width, height), sampling, paint);
        return surface.Snapshot();
    }

    public void Dispose()
    {
        foreach (var (image, _) in _entries.Values) image.Dispose();
        _entries.Clear();
        _pixels = 0;
    }
}
