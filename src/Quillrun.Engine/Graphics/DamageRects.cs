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

    /// <summary>Cuts rectangles of more than <paramref name="maxPixels"/> into bands of whole rows.</summary>
    public void CutIntoBands(int maxPixels)
    {
        for (var i = _rects.Count - 1; i >= 0; i--)
        {
            var rect = _rects[i];
            if (Area(rect) <= maxPixels) continue;
            var rows = Math.Max(1, maxPixels / rect.Width);
            _rects.RemoveAt(i);
            for (var top = rect.Top; top < rect.Bottom; top += rows)
                _rects.Add(new SKRectI(rect.Left, top, rect.Right, Math.Min(rect.Bottom, top + rows)));
        }
    }

    /// <summary>Drops rectangles inside another (widening can grow one over its neighbours).</summary>
    public void DropContained()
    {
        for (var i = _rects.Count - 1; i >= 0; i--)
            for (var j = 0; j < _rects.Count; j++)
                if (j != i && _rects[j].Contains(_rects[i]) && (_rects[j] != _rects[i] || j < i))
                {
                    _rects.RemoveAt(i);
                    break;
                }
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
    /// Moves the cutting edges of each rectangle that leaves only one row or column of
    /// <paramref name="visible"/> (device pixels) one pixel outwards; true if one moved.
    /// </summary>
    public bool WidenOffThinCuts(SKRectI touched, SKRect visible)
    {
        var grew = false;
        for (var i = 0; i < _rects.Count; i++)
        {
            var rect = _rects[i];
            if (!rect.IntersectsWith(touched)) continue;
            var cut = visible;
            if (!cut.IntersectsWith(rect)) continue;
            cut.Intersect(rect);
            var thinRows = ThinCut(visible.Top, visible.Bottom, cut.Top, cut.Bottom);
            var thinColumns = ThinCut(visible.Left, visible.Right, cut.Left, cut.Right);
            var wider = new SKRectI(
                thinColumns && rect.Left > visible.Left ? rect.Left - 1 : rect.Left,
                thinRows && rect.Top > visible.Top ? rect.Top - 1 : rect.Top,
                thinColumns && rect.Right < visible.Right ? rect.Right + 1 : rect.Right,
                thinRows && rect.Bottom < visible.Bottom ? rect.Bottom + 1 : rect.Bottom);
            if (wider == rect) continue;
            _rects[i] = wider;
            grew = true;
        }
        return grew;
    }

    /// <summary>Whether a cut changed the span from low to high and left it within one pixel (with Skia's 1/256 steps to spare).</summary>
    private static bool ThinCut(float low, float high, float cutLow, float cutHigh) =>
        (cutLow != low || cutHigh != high) && cutHigh <= MathF.Floor(cutLow) + 1 + 1f / 256;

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
