using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun;

/// <summary>
/// A chart of times drawn with Skia into a picture the engine shows: points joined by a line over a
/// horizontal axis of dates or attempt numbers, the lowest and highest time labelled, some points
/// marked (the best segments, the new personal bests). Labels are figures only, so no shaping is needed.
/// </summary>
public static class StatisticsChart
{
    public readonly record struct Point(double X, double Y, bool Marked);

    private const float Pad = 16;
    private const float LabelSize = 26;

    /// <summary>
    /// Draws <paramref name="points"/> into a <paramref name="width"/> by <paramref name="height"/> picture;
    /// <paramref name="stepped"/> holds each time until the next (a progression). <paramref name="xLabel"/> and
    /// <paramref name="yLabel"/> turn an axis value into its text.
    /// </summary>
    public static Picture Draw(IReadOnlyList<Point> points, int width, int height, Func<double, string> xLabel, Func<double, string> yLabel,
        Color line, Color mark, bool stepped = false)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(Theme.Row.ToSKColor());
            if (points.Count > 0) Plot(canvas, points, width, height, xLabel, yLabel, line, mark, stepped);
        }
        var picture = new Picture(width, height);
        // Opaque throughout, so the premultiplied pixels are the plain ones the picture holds.
        picture.SetPixels32(bitmap.GetPixelSpan());
        return picture;
    }

    private static void Plot(SKCanvas canvas, IReadOnlyList<Point> points, int width, int height, Func<double, string> xLabel, Func<double, string> yLabel,
        Color line, Color mark, bool stepped)
    {
        using var typeface = SKTypeface.FromFamilyName("sans-serif");
        using var font = new SKFont(typeface, LabelSize);
        using var text = new SKPaint { Color = Theme.SecondaryText.ToSKColor(), IsAntialias = true };
        double minX = points.Min(p => p.X), maxX = points.Max(p => p.X), minY = points.Min(p => p.Y), maxY = points.Max(p => p.Y);
        if (maxX == minX) (minX, maxX) = (minX - 1, maxX + 1);
        if (maxY == minY) (minY, maxY) = (minY * 0.95, maxY * 1.05 + 1e-3);
        var top = Pad + LabelSize;
        var bottom = height - Pad - LabelSize * 1.5f;
        var left = Pad + font.MeasureText(yLabel(maxY)) + Pad;
        var right = width - Pad * 2;
        float X(double x) => (float)(left + (x - minX) / (maxX - minX) * (right - left));
        float Y(double y) => (float)(bottom - (y - minY) / (maxY - minY) * (bottom - top));

        using var grid = new SKPaint { Color = Theme.Divider.ToSKColor(), StrokeWidth = 2, IsAntialias = true };
        canvas.DrawLine(left, top, right, top, grid);
        canvas.DrawLine(left, bottom, right, bottom, grid);
        canvas.DrawText(yLabel(maxY), Pad, top + LabelSize / 3, SKTextAlign.Left, font, text);
        canvas.DrawText(yLabel(minY), Pad, bottom + LabelSize / 3, SKTextAlign.Left, font, text);
        canvas.DrawText(xLabel(minX), left, height - Pad, SKTextAlign.Left, font, text);
        if (points.Count > 1) canvas.DrawText(xLabel(maxX), right, height - Pad, SKTextAlign.Right, font, text);

        using var stroke = new SKPaint { Color = line.ToSKColor(), StrokeWidth = 4, IsAntialias = true, StrokeCap = SKStrokeCap.Round };
        for (var i = 1; i < points.Count; i++)
        {
            var (x0, y0, x1, y1) = (X(points[i - 1].X), Y(points[i - 1].Y), X(points[i].X), Y(points[i].Y));
            if (stepped)
            {
                canvas.DrawLine(x0, y0, x1, y0, stroke);
                canvas.DrawLine(x1, y0, x1, y1, stroke);
            }
            else canvas.DrawLine(x0, y0, x1, y1, stroke);
        }
        if (stepped) canvas.DrawLine(X(points[^1].X), Y(points[^1].Y), right, Y(points[^1].Y), stroke);
        using var dot = new SKPaint { Color = line.ToSKColor(), IsAntialias = true };
        using var marked = new SKPaint { Color = mark.ToSKColor(), IsAntialias = true };
        var radius = points.Count > 200 ? 3f : 7f;
        foreach (var p in points) canvas.DrawCircle(X(p.X), Y(p.Y), p.Marked ? radius * 1.6f : radius, p.Marked ? marked : dot);
    }
}
