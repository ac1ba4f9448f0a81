using SkiaSharp;

namespace Quillrun.Engine;

/// <summary>What a label draws: its glyph run, in device pixels wherever the text is not turned.</summary>
public sealed partial class Text
{
    /// <summary>Skia draws glyphs bigger than this (device pixels) as paths rather than from its glyph cache.</summary>
    private const float MaxMaskGlyphPixels = 240;

    internal override void CollectDrawItems(SceneRenderer renderer, in GraphicFrame frame)
    {
        var color = (Color * Tint).ToSKColor();
        if (color.Alpha == 0 || Value.Length == 0) return;
        var rect = frame.Rect;
        var cache = LayoutCache;
        cache.Update(this, rect.Width);
        var m = frame.Matrix;
        // Unturned and unmirrored, the run is built at device scale and drawn with the canvas at
        // identity: a matrix per text makes Skia's glyph blits about twice as slow.
        var deviceScale = m.SkewX == 0 && m.SkewY == 0 && m.ScaleX > 0 && m.ScaleX == m.ScaleY ? m.ScaleX : 0;
        var scale = deviceScale > 0 ? deviceScale : 1;
        var blob = cache.GetBlob(rect.Width, rect.Height, cache.Size, Alignment, scale);
        if (blob is null) return;
        var corner = new SKPoint(rect.XMin, -rect.YMax);
        var matrix = m;
        if (deviceScale > 0) (corner, matrix) = (SceneRenderer.MapPoint(m, corner), SKMatrix.Identity);
        // Culled by the glyphs' bounds, not the rect: unwrapped text may overflow it.
        var ink = cache.InkBounds;
        var glyphs = new SKRect(ink.Left * scale, ink.Top * scale, ink.Right * scale, ink.Bottom * scale);
        glyphs.Offset(corner);
        var pixelSize = cache.Size * MathF.Max(MathF.Abs(m.ScaleX), MathF.Abs(m.ScaleY));
        renderer.Add(new DrawItem(this, matrix, glyphs, corner, color, blob, 0, 0, frame.Clip),
            pixelSize > MaxMaskGlyphPixels ? ItemShape.Path : ItemShape.Glyphs);
    }

    /// <summary>Another render (a different scale) or a measure at another width may have rebuilt the glyph run.</summary>
    internal override bool StillDraws(in DrawItem item) => LayoutCache.HoldsBlob(item.Content);

    internal override void Draw(SceneRenderer renderer, in DrawItem item) => renderer.DrawGlyphs(item);
}
