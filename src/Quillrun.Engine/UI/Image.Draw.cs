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
        renderer.Add(new DrawItem(this, frame.Matrix, target, default, color, picture, picture?.Version ?? 0, radius, frame.Clip), shape);
    }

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
