using SkiaSharp;

namespace Quillrun.Engine;

public enum ResizeFilter
{
    Nearest = 0,
    Bilinear = 1,
}

/// <summary>
/// A picture in memory (RGBA, unpremultiplied), backed by an SKBitmap. Pixel coordinates run like a
/// bitmap's: (0, 0) is the upper-left pixel and y grows downwards. Change pixels through this class
/// (not <see cref="Bitmap"/> directly), so the snapshot that drawing uses is refreshed.
/// </summary>
public sealed class Picture : IDisposable
{
    private SKImage? _image;

    public SKBitmap Bitmap { get; private set; }

    public Picture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"picture size {width}x{height}");
        Bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Bitmap.Erase(SKColors.Transparent);
    }

    private Picture(SKBitmap bitmap) => Bitmap = bitmap;

    public int Width => Bitmap.Width;
    public int Height => Bitmap.Height;

    public Color GetPixel(int x, int y)
    {
        CheckBounds(x, y);
        var c = Bitmap.GetPixel(x, y);
        return new Color(c.Red / 255f, c.Green / 255f, c.Blue / 255f, c.Alpha / 255f);
    }

    public void SetPixel(int x, int y, Color color)
    {
        CheckBounds(x, y);
        var c = color.ToSKColor();
        var p = Pixels.Slice(y * Bitmap.RowBytes + x * 4, 4);
        p[0] = c.Red; p[1] = c.Green; p[2] = c.Blue; p[3] = c.Alpha;
        Changed();
    }

    /// <summary>All pixels as R, G, B, A bytes, row by row from the top.</summary>
    public byte[] GetPixels32()
    {
        var bytes = new byte[Width * Height * 4];
        var source = Bitmap.GetPixelSpan();
        var row = Width * 4;
        for (var y = 0; y < Height; y++)
            source.Slice(y * Bitmap.RowBytes, row).CopyTo(bytes.AsSpan(y * row, row));
        return bytes;
    }

    /// <summary>Replaces every pixel from R, G, B, A bytes in the order <see cref="GetPixels32"/> gives.</summary>
    public void SetPixels32(ReadOnlySpan<byte> rgba)
    {
        var row = Width * 4;
        if (rgba.Length != row * Height)
            throw new ArgumentException($"expected {row * Height} bytes for {Width}x{Height}, got {rgba.Length}", nameof(rgba));
        var target = Pixels;
        for (var y = 0; y < Height; y++)
            rgba.Slice(y * row, row).CopyTo(target.Slice(y * Bitmap.RowBytes, row));
        Changed();
    }

    public byte[] EncodePng()
    {
        using var image = SKImage.FromBitmap(Bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A PNG or JPEG (any format Skia's codecs read), or null when the bytes are no picture.</summary>
    public static Picture? DecodePng(byte[]? bytes) => Decode(bytes, int.MaxValue, out _);

    /// <summary>
    /// Any format Skia's codecs read (PNG, JPEG, WebP, BMP, the first frame of a GIF), or null with
    /// the reason when the bytes are no picture or a side is longer than <paramref name="maxSide"/>.
    /// The size is checked before any pixel memory is taken.
    /// </summary>
    public static Picture? Decode(byte[]? bytes, int maxSide, out string? reason)
    {
        reason = "not a picture";
        if (bytes is null || bytes.Length == 0) return null;
        try
        {
            using var codec = SKCodec.Create(new MemoryStream(bytes));
            if (codec is null) return null;
            var (width, height) = (codec.Info.Width, codec.Info.Height);
            if (width <= 0 || height <= 0) return null;
            if (width > maxSide || height > maxSide)
            {
                reason = $"{width}x{height} is larger than {maxSide}x{maxSide}";
                return null;
            }
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var bitmap = new SKBitmap(info);
            var result = codec.GetPixels(info, bitmap.GetPixels());
            if (result is SKCodecResult.Success or SKCodecResult.IncompleteInput)
            {
                reason = null;
                return new Picture(bitmap);
            }
            bitmap.Dispose();
            reason = $"cannot decode ({result})";
            return null;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>A new picture of the given size; this one is left as it is.</summary>
    public Picture Resize(int width, int height, ResizeFilter filter)
    {
        var resized = new Picture(width, height);
        // Linear sampling alone skips most pixels of a big reduction; mipmaps let every pixel count.
        var mipmaps = filter == ResizeFilter.Bilinear && (width * 2 < Width || height * 2 < Height);
        var sampling = filter == ResizeFilter.Nearest
            ? new SKSamplingOptions(SKFilterMode.Nearest, SKMipmapMode.None)
            : new SKSamplingOptions(SKFilterMode.Linear, mipmaps ? SKMipmapMode.Linear : SKMipmapMode.None);
        if (!Bitmap.ScalePixels(resized.Bitmap, sampling))
        {
            resized.Dispose();
            throw new InvalidOperationException($"cannot resize {Width}x{Height} to {width}x{height}");
        }
        return resized;
    }

    /// <summary>Gives this picture the given size, its pixels resampled.</summary>
    public void ResizeInPlace(int width, int height, ResizeFilter filter)
    {
        var resized = Resize(width, height, filter);
        Bitmap.Dispose();
        Bitmap = resized.Bitmap;
        Changed();
    }

    /// <summary>Copies every pixel of <paramref name="source"/> to this picture, its upper-left corner at (x, y); what falls outside is left out.</summary>
    public void Paste(Picture source, int x, int y)
    {
        var left = Math.Max(0, -x);
        var right = Math.Min(source.Width, Width - x);
        if (right <= left) return;
        var from = source.Bitmap.GetPixelSpan();
        var to = Pixels;
        for (var row = Math.Max(0, -y); row < Math.Min(source.Height, Height - y); row++)
            from.Slice(row * source.Bitmap.RowBytes + left * 4, (right - left) * 4)
                .CopyTo(to.Slice((row + y) * Bitmap.RowBytes + (left + x) * 4));
        Changed();
    }

    public Picture Clone()
    {
        var copy = new Picture(Width, Height);
        copy.SetPixels32(GetPixels32());
        return copy;
    }

    /// <summary>Bumped by every pixel change, so that drawing caches know to refresh.</summary>
    internal int Version { get; private set; }

    /// <summary>An immutable premultiplied snapshot for drawing (the fast format), refreshed after pixel changes.</summary>
    internal SKImage Image
    {
        get
        {
            if (_image is not null) return _image;
            var info = new SKImageInfo(Width, Height, SKColorType.Bgra8888, SKAlphaType.Premul);
            using var premul = new SKBitmap(info);
            using var source = Bitmap.PeekPixels();
            using var target = premul.PeekPixels();
            source.ReadPixels(target);
            return _image = SKImage.FromPixelCopy(target);
        }
    }

    public void Dispose()
    {
        _image?.Dispose();
        Bitmap.Dispose();
    }

    private unsafe Span<byte> Pixels => new((void*)Bitmap.GetPixels(), Bitmap.RowBytes * Height);

    private void Changed()
    {
        Version++;
        _image?.Dispose();
        _image = null;
    }

    private void CheckBounds(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {Width}x{Height}");
    }
}
