using SkiaSharp;

namespace Quillrun.Engine;

/// <summary>
/// The device pixels to redraw, as a few rectangles inside the canvas. Rectangles whose union costs
/// no more pixels than the two apart are merged; beyond <see cref="MaxRects"/> the cheapest pair is.
/// </summary>
internal sealed class DamageRects
{
    private const int MaxRects = 8;
    private readonly List<SKRectI> _rects = new();
    private SKRectI _canvas;

    public IReadOnlyList<SKRectI> Rects => _rects;

    public void Reset(SKRectI canvas)
    {
        _canvas = canvas;
        _rects.Clear();
    }

    public void Add(SKRectI rect)
    {
        rect.Intersect(_canvas);
        if (rect.IsEmpty) return;
        for (var i = 0; i < _rects.Count; i++)
        {
            var union = Union(_rects[i], rect);
            if (Area(union) > Area(_rects[i]) + Area(rect)) continue;
            rect = union;
            _rects.RemoveAt(i);
            i = -1;
        }
        if (_rects.Count == MaxRects)
        {
            var cheapest = Cheapest(rect);
            rect = Union(_rects[cheapest], rect);
            _rects.RemoveAt(cheapest);
            Add(rect);
            return;
        }
        _rects.Add(rect);
    }

    /// <summary>Grows every rectangle that overlaps <paramref name="touched"/> to contain <paramref name="whole"/>; true if one grew.</summary>
    public bool Widen(SKRectI touched, SKRectI whole)
    {
        var grew = false;
        for (var i = 0; i < _rects.Count; i++)
        {
            var rect = _rects[i];
            if (!rect.IntersectsWith(touched) || rect.Contains(whole)) continue;
            _rects[i] = Union(rect, whole);
            grew = true;
        }
        return grew;
    }

    /// <summary>
    /// Moves each edge of a rectangle that cuts into <paramref name="touched"/> one pixel outwards
    /// while it lies on a row or column that an edge of <paramref name="shape"/> (device pixels)
    /// covers only in part; true if one moved.
    /// </summary>
    public bool WidenOffEdges(SKRectI touched, SKRect shape)
    {
        var grew = false;
        for (var i = 0; i < _rects.Count; i++)
        {
            var rect = _rects[i];
            if (!rect.IntersectsWith(touched) || rect.Contains(touched)) continue;
            var wider = new SKRectI(
                SoftAt(shape.Left, shape.Right, rect.Left) ? rect.Left - 1 : rect.Left,
                SoftAt(shape.Top, shape.Bottom, rect.Top) ? rect.Top - 1 : rect.Top,
                SoftAt(shape.Left, shape.Right, rect.Right - 1) ? rect.Right + 1 : rect.Right,
                SoftAt(shape.Top, shape.Bottom, rect.Bottom - 1) ? rect.Bottom + 1 : rect.Bottom);
            wider.Intersect(_canvas);
            if (wider == rect) continue;
            _rects[i] = wider;
            grew = true;
        }
        return grew;
    }

    /// <summary>Whether pixel row or column <paramref name="pixel"/> holds a fractional edge at <paramref name="low"/> or <paramref name="high"/>.</summary>
    private static bool SoftAt(float low, float high, int pixel) =>
        (low != MathF.Floor(low) && (int)MathF.Floor(low) == pixel) || (high != MathF.Floor(high) && (int)MathF.Floor(high) == pixel);

    private int Cheapest(SKRectI rect)
    {
        var best = 0;
        for (var i = 1; i < _rects.Count; i++)
            if (Area(Union(_rects[i], rect)) - Area(_rects[i]) < Area(Union(_rects[best], rect)) - Area(_rects[best])) best = i;
        return best;
    }

    private static SKRectI Union(SKRectI a, SKRectI b) =>
        new(Math.Min(a.Left, b.Left), Math.Min(a.Top, b.Top), Math.Max(a.Right, b.Right), Math.Max(a.Bottom, b.Bottom));

    private static long Area(SKRectI r) => (long)r.Width * r.Height;
}
