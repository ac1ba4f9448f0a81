using SkiaSharp;

namespace Quillrun.Engine;

/// <summary>What an image draws: its sprite (fitted when it keeps its aspect) or its filled rectangle.</summary>
public sealed partial class Image
{
    internal override void CollectDrawItems(SceneRenderer renderer, in GraphicFrame frame)
    {
        var color = (Color * Tint).ToSKColor();
        if (color.Alpha == 0) return;
        var sprite = Sprite;
        var target = sprite is not null && PreserveAspect ? FitCentred(frame.Bounds, sprite.Width, sprite.Height) : frame.Bounds;
        var picture = sprite?.Picture;
        var radius = sprite is null ? CornerRadius : 0;
        var shape = radius > 0 ? ItemShape.Path : picture is null ? ItemShape.FilledRectangle : ItemShape.Rectangle;
        var matrix = frame.Matrix;
        // An unturned fill is drawn in device pixels, mapped as Skia maps it, with the canvas at identity.
        if (shape == ItemShape.FilledRectangle && matrix.SkewX == 0 && matrix.SkewY == 0 && matrix.Persp0 == 0 && matrix.Persp1 == 0 && matrix.Persp2 == 1)
            (target, matrix) = (SceneRenderer.MapRect(matrix, target), SKMatrix.Identity);
        renderer.Add(new DrawItem(this, matrix, target, default, color, picture, picture?.Version ?? 0, radius, frame.Clip), shape);
    }

    /// <summary>A picture's pixels change without the image changing.</summary>
    internal override bool StillDraws(in DrawItem item) => item.Content is not Picture picture || picture.Version == item.ContentVersion;

    internal override void Draw(SceneRenderer renderer, in DrawItem item)
    {
        if (item.Content is Picture picture) renderer.DrawPicture(item, picture);
        else renderer.Fill(item);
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
}
