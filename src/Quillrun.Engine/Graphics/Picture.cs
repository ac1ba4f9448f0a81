using SkiaSharp;

namespace Quillrun.Engine;

/// <summary>A picture in memory (RGBA, unpremultiplied), backed by an SKBitmap.</summary>
public sealed class Picture : IDisposable
{
    public SKBitmap Bitmap { get; private set; }

    public Picture(int width, int height)
    {
        Bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Bitmap.Erase(SKColors.Transparent);
    }

    private Picture(SKBitmap bitmap) => Bitmap = bitmap;

    public int Width => Bitmap.Width;
    public int Height => Bitmap.Height;

    public void Dispose() => Bitmap.Dispose();
}
