using System.Numerics;
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Tests.Engine;

/// <summary>A player on a window of the given pixel size, with helpers to build objects and draw to pixels.</summary>
internal sealed class SceneFixture : IDisposable
{
    private SKSurface? _surface;

    public TestPlatform Platform { get; } = new();
    public Player Player { get; }
    public SceneObject Root => Player.Root;
    public SKColor Background => Player.Scene.ClearColor.ToSKColor();

    public SceneFixture(int pixelWidth = 1080, int pixelHeight = 1920)
    {
        Player = new Player(Platform, pixelWidth, pixelHeight);
        Player.Begin();
    }

    /// <summary>A child placed by its corner offsets from anchors.</summary>
    public static SceneObject Add(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Set(anchorMin, anchorMax, offsetMin, offsetMax);
        return obj;
    }

    /// <summary>A child at the parent's lower-left corner with the given rectangle (x, y from that corner).</summary>
    public static SceneObject AddAt(SceneObject parent, string name, float x, float y, float width, float height) =>
        Add(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(x + width, y + height));

    public static Image AddBox(SceneObject parent, string name, float x, float y, float width, float height, Color color)
    {
        var image = AddAt(parent, name, x, y, width, height).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>Runs a frame and draws it; pixels are then read with <see cref="Pixel"/>.</summary>
    public SKBitmap Draw()
    {
        Player.Frame();
        _surface ??= SKSurface.Create(new SKImageInfo(Player.PixelWidth, Player.PixelHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        Player.Render(_surface.Canvas);
        _surface.Canvas.Flush();
        var bitmap = new SKBitmap(_surface.Canvas.DeviceClipBounds.Width, _surface.Canvas.DeviceClipBounds.Height);
        using var image = _surface.Snapshot();
        image.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0);
        return bitmap;
    }

    /// <summary>The pixel under a layout point (y up) in the drawn bitmap.</summary>
    public SKColor Pixel(SKBitmap bitmap, float layoutX, float layoutY)
    {
        var p = Player.LayoutToWindow(new Vector2(layoutX, layoutY));
        return bitmap.GetPixel((int)p.X, (int)p.Y);
    }

    /// <summary>Pixels inside a layout rectangle that differ from the background.</summary>
    public int InkedPixels(SKBitmap bitmap, Rect layoutRect)
    {
        var a = Player.LayoutToWindow(new Vector2(layoutRect.XMin, layoutRect.YMax));
        var b = Player.LayoutToWindow(new Vector2(layoutRect.XMax, layoutRect.YMin));
        var count = 0;
        for (var y = Math.Max(0, (int)a.Y); y < Math.Min(bitmap.Height, (int)b.Y); y++)
        for (var x = Math.Max(0, (int)a.X); x < Math.Min(bitmap.Width, (int)b.X); x++)
            if (bitmap.GetPixel(x, y) != Background) count++;
        return count;
    }

    public void Dispose() => _surface?.Dispose();
}
