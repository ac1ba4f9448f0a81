using System.Numerics;
using SkiaSharp;

namespace Quillrun.Engine;

/// <summary>
/// Draws the active tree of a scene onto a Skia canvas: depth first, parent before children, later
/// children on top. Layout units become pixels through the scale factor with y flipped; each graphic
/// is drawn in its own rectangle's frame (y down), so rotation and masks come from the canvas matrix.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    public static readonly SKColor Background = new(0x10, 0x14, 0x18);

    private const int MaxCachedTints = 64;

    /// <summary>Sprites drawn larger than this (pixels) are resampled each frame rather than cached.</summary>
    private const int MaxCachedSpritePixels = 1024 * 1024;

    private readonly SKPaint _paint = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    private readonly Dictionary<SKColor, SKColorFilter> _tints = new();
    private readonly SpriteCache _sprites = new();
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);
    private static readonly SKSamplingOptions PixelForPixel = new(SKFilterMode.Nearest, SKMipmapMode.None);
    private static readonly Matrix3x2 FlipY = Matrix3x2.CreateScale(1, -1);
    private SKCanvas _canvas = null!;
    private Matrix3x2 _toPixels;

    public void Render(Scene scene, SKCanvas canvas, float scale, int pixelHeight)
    {
        canvas.Clear(Background);
        var root = scene.Root;
        if (!root.ActiveSelf) return;
        _canvas = canvas;
        _toPixels = Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(0, pixelHeight);
        canvas.Save();
        lock (TextLayout.Gate) Draw(root, root.Transform.Rect, Matrix3x2.Identity);
        canvas.Restore();
        _canvas = null!;
    }

    private void Draw(SceneObject obj, Rect rect, Matrix3x2 world)
    {
        var local = ToSkMatrix(FlipY * world * _toPixels);
        _canvas.SetMatrix(local);
        var bounds = new SKRect(rect.XMin, -rect.YMax, rect.XMax, -rect.YMin);
        var visible = !_canvas.QuickReject(bounds);
        var masked = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image image when visible: DrawImage(image, bounds, local); break;
                case Text text: DrawText(text, rect); break;
                case RectMask when !masked:
                    _canvas.Save();
                    _canvas.ClipRect(bounds, SKClipOperation.Intersect, antialias: false);
                    masked = true;
                    break;
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            var (childRect, position) = child.Transform.PlaceIn(rect);
            Draw(child, childRect, child.Transform.LocalMatrix(position) * world);
        }
        if (masked) _canvas.Restore();
    }

    private void DrawImage(Image image, SKRect bounds, SKMatrix matrix)
    {
        var color = (image.Color * image.Tint).ToSKColor();
        if (color.Alpha == 0) return;
        if (image.Sprite is not { } sprite)
        {
            _paint.Color = color;
            if (image.CornerRadius > 0) _canvas.DrawRoundRect(bounds, image.CornerRadius, image.CornerRadius, _paint);
            else _canvas.DrawRect(bounds, _paint);
            return;
        }
        var target = image.PreserveAspect ? FitCentred(bounds, sprite.Width, sprite.Height) : bounds;
        if (TryDrawCached(sprite.Picture, color, target, matrix)) return;
        _paint.Color = SKColors.White;
        _paint.ColorFilter = color == SKColors.White ? null : Tint(color);
        _canvas.DrawImage(sprite.Picture.Image, target, Sampling, _paint);
        _paint.ColorFilter = null;
    }

    /// <summary>Unrotated sprites are drawn pixel for pixel from a cache of tinted, resampled copies.</summary>
    private bool TryDrawCached(Picture picture, SKColor color, SKRect target, SKMatrix matrix)
    {
        if (matrix.SkewX != 0 || matrix.SkewY != 0 || matrix.ScaleX <= 0 || matrix.ScaleY <= 0) return false;
        var pixels = SKRectI.Round(matrix.MapRect(target));
        if (pixels.Width <= 0 || pixels.Height <= 0) return true;
        if ((long)pixels.Width * pixels.Height > MaxCachedSpritePixels) return false;
        var cached = _sprites.Get(picture, color, pixels.Width, pixels.Height);
        _canvas.ResetMatrix();
        _canvas.DrawImage(cached, pixels.Left, pixels.Top, PixelForPixel, null);
        _canvas.SetMatrix(matrix);
        return true;
    }

    private void DrawText(Text text, Rect rect)
    {
        var color = (text.Color * text.Tint).ToSKColor();
        if (color.Alpha == 0 || text.Value.Length == 0) return;
        var cache = text.LayoutCache;
        cache.Update(text, rect.Width);
        var blob = cache.GetBlob(rect.Width, rect.Height, text.FontSize, text.Alignment);
        if (blob is null) return;
        // Culled by the glyphs' bounds, not the rect: unwrapped text may overflow it.
        var glyphs = blob.Bounds;
        glyphs.Offset(rect.XMin, -rect.YMax);
        if (_canvas.QuickReject(glyphs)) return;
        _paint.Color = color;
        _canvas.DrawText(blob, rect.XMin, -rect.YMax, _paint);
    }

    /// <summary>Multiplies a sprite by the colour, so a white icon takes the colour and alpha fades it.</summary>
    private SKColorFilter Tint(SKColor color)
    {
        if (_tints.TryGetValue(color, out var filter)) return filter;
        if (_tints.Count >= MaxCachedTints) ClearTints();
        filter = SKColorFilter.CreateBlendMode(color, SKBlendMode.Modulate);
        _tints[color] = filter;
        return filter;
    }

    private static SKRect FitCentred(SKRect bounds, int width, int height)
    {
        if (width <= 0 || height <= 0) return bounds;
        var scale = Math.Min(bounds.Width / width, bounds.Height / height);
        var w = width * scale;
        var h = height * scale;
        var x = bounds.Left + (bounds.Width - w) / 2;
        var y = bounds.Top + (bounds.Height - h) / 2;
        return new SKRect(x, y, x + w, y + h);
    }

    private static SKMatrix ToSkMatrix(in Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);

    private void ClearTints()
    {
        foreach (var filter in _tints.Values) filter.Dispose();
        _tints.Clear();
    }

    public void Dispose()
    {
        ClearTints();
        _sprites.Dispose();
        _paint.Dispose();
    }
}
