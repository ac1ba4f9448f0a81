using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Benchmarks;

/// <summary>
/// The rows of <see cref="TimerScene.List"/> drawn by hand with Skia, caching what the engine
/// caches: each text's glyph run (shaped once, the changing time again per frame), the icon tinted
/// and resampled once, the viewport's clip. It reads the places of the laid-out scene once, as a
/// hand-written screen would have them as constants, and draws the same picture as the engine.
/// </summary>
internal sealed class HandDrawnRows : IDisposable
{
    private readonly record struct Row(SKRect Band, SKPointI Icon, Label Name, Label Time);

    /// <summary>A text's own shaping cache and where its glyph run goes.</summary>
    private sealed record Label(Text Text, TextLayoutCache Cache, SKPoint Origin, Rect Rect);

    private readonly List<Row> _rows = new();
    private readonly SKPaint _paint = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    private readonly SKImage _icon;
    private readonly SKColor _background, _band, _ink;
    private readonly SKRect _clip;
    private readonly Label _changing;

    /// <param name="player">A player that has laid out the rows at one pixel per unit.</param>
    /// <param name="changing">The text whose value changes each frame.</param>
    public HandDrawnRows(Player player, Text changing)
    {
        var viewport = player.Root.FindChild("Viewport")!;
        _clip = Device(player, viewport.Transform.WorldRect);
        _background = player.Scene.ClearColor.ToSKColor();
        var content = viewport.FindChild("Content")!;
        var first = content.Children[0];
        _band = first.GetComponent<Image>()!.Color.ToSKColor();
        var icon = first.FindChild("Icon")!.GetComponent<Image>()!;
        var iconPixels = SKRectI.Round(Device(player, icon.Owner.Transform.WorldRect));
        _icon = Tinted(icon.Sprite!.Picture, icon.Color.ToSKColor(), iconPixels.Width, iconPixels.Height);
        _ink = first.FindChild("Name")!.GetComponent<Text>()!.Color.ToSKColor();
        foreach (var row in content.Children)
        {
            var iconAt = SKRectI.Round(Device(player, row.FindChild("Icon")!.Transform.WorldRect));
            _rows.Add(new Row(Device(player, row.Transform.WorldRect), new SKPointI(iconAt.Left, iconAt.Top),
                LabelOf(player, row.FindChild("Name")!), LabelOf(player, row.FindChild("Time")!)));
        }
        _changing = _rows.Select(r => r.Time).Single(l => l.Text == changing);
    }

    /// <summary>One frame: the changed text shaped again, then every row drawn under the viewport's clip.</summary>
    public void Draw(SKCanvas canvas)
    {
        lock (TextLayout.Gate)
        {
            _changing.Cache.Update(_changing.Text, _changing.Rect.Width);
            canvas.Clear(_background);
            canvas.Save();
            canvas.ClipRect(_clip, SKClipOperation.Intersect, antialias: false);
            foreach (var row in _rows)
            {
                _paint.Color = _band;
                canvas.DrawRect(row.Band, _paint);
                canvas.DrawImage(_icon, row.Icon.X, row.Icon.Y);
                _paint.Color = _ink;
                DrawLabel(canvas, row.Name);
                DrawLabel(canvas, row.Time);
            }
            canvas.Restore();
        }
    }

    private void DrawLabel(SKCanvas canvas, Label label)
    {
        var text = label.Text;
        if (label.Cache.GetBlob(label.Rect.Width, label.Rect.Height, text.FontSize, text.Alignment) is { } blob)
            canvas.DrawText(blob, label.Origin.X, label.Origin.Y, _paint);
    }

    public void Dispose()
    {
        foreach (var row in _rows)
        {
            row.Name.Cache.Dispose();
            row.Time.Cache.Dispose();
        }
        _icon.Dispose();
        _paint.Dispose();
    }

    private static Label LabelOf(Player player, SceneObject obj)
    {
        var text = obj.GetComponent<Text>()!;
        var rect = obj.Transform.WorldRect;
        var cache = new TextLayoutCache();
        lock (TextLayout.Gate) cache.Update(text, rect.Width);
        var corner = player.LayoutToWindow(new System.Numerics.Vector2(rect.XMin, rect.YMax));
        return new Label(text, cache, new SKPoint(corner.X, corner.Y), rect);
    }

    private static SKRect Device(Player player, Rect rect)
    {
        var topLeft = player.LayoutToWindow(new System.Numerics.Vector2(rect.XMin, rect.YMax));
        var bottomRight = player.LayoutToWindow(new System.Numerics.Vector2(rect.XMax, rect.YMin));
        return new SKRect(topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y);
    }

    /// <summary>The white icon multiplied by the colour and resampled to the size it is drawn at.</summary>
    private static SKImage Tinted(Picture picture, SKColor color, int width, int height)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var filter = SKColorFilter.CreateBlendMode(color, SKBlendMode.Modulate);
        using var paint = new SKPaint { ColorFilter = filter, IsAntialias = true };
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.DrawImage(picture.Image, new SKRect(0, 0, width, height), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        return surface.Snapshot();
    }
}
