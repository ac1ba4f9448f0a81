using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Quillrun.Engine;

/// <summary>
/// Draws the active tree of a scene onto a Skia canvas: depth first, parent before children, later
/// children on top. Layout units become pixels through the scale factor with y flipped; each graphic
/// is drawn in its own rectangle's frame (y down), so rotation and masks come from the canvas matrix.
/// A render is prepared, then drawn: preparing lists what every graphic will draw and compares the
/// list with the one drawn last, so that only the pixels that differ need drawing again.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int MaxCachedTints = 64;

    /// <summary>Sprites drawn larger than this (pixels) are resampled each frame rather than cached.</summary>
    private const int MaxCachedSpritePixels = 1024 * 1024;

    /// <summary>Device pixels around a graphic's bounds that antialiasing and glyph hinting may touch.</summary>
    private const int BleedPixels = 2;

    private readonly SKPaint _paint = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    /// <summary>Clears to the background where nothing opaque covers an area: the pixels <see cref="SKCanvas.Clear(SKColor)"/> gives.</summary>
    private readonly SKPaint _clearPaint = new() { IsAntialias = false, Style = SKPaintStyle.Fill, BlendMode = SKBlendMode.Src };
    private List<SKRectI> _uncovered = new(), _uncoveredNext = new();
    private readonly SKRegion _clearRegion = new();
    private readonly Dictionary<SKColor, SKColorFilter> _tints = new();
    private readonly SpriteCache _sprites = new();
    private readonly Dictionary<Graphic, int> _drawnIndex = new(ReferenceEqualityComparer.Instance);
    private readonly DamageRects _damage = new();
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);
    private static readonly SKSamplingOptions PixelForPixel = new(SKFilterMode.Nearest, SKMipmapMode.None);
    private static readonly Matrix3x2 FlipY = Matrix3x2.CreateScale(1, -1);
    private List<DrawItem> _items = new(), _drawn = new();
    private bool[] _seen = [];
    private bool _drawnValid;
    private SKRectI _canvasRect;
    private SKColor _clearColor;
    private float _scale;
    private SKCanvas _canvas = null!;
    /// <summary>Whether the canvas matrix is at identity while drawing.</summary>
    private bool _atIdentity;
    private Matrix3x2 _toPixels;

    /// <summary>The device pixels that the subtree being collected would touch were nothing clipped.</summary>
    private SKRect _bounds;
    private bool _oneOff;

    /// <summary>Counts the prepares, so that a subtree knows whether the last list holds its items.</summary>
    private int _prepared;
    private bool _reuse;

    /// <summary>
    /// Draws the whole scene; the canvas need not hold an earlier picture. A one-off: it leaves the
    /// subtrees' record of what they drew to the renderer that draws the scene frame after frame.
    /// </summary>
    public void Render(Scene scene, SKCanvas canvas, float scale, int pixelHeight)
    {
        _oneOff = true;
        try
        {
            foreach (var area in Prepare(scene, scale, canvas.DeviceClipBounds.Right, pixelHeight, whole: true)) Draw(canvas, area);
        }
        finally
        {
            _oneOff = false;
        }
    }

    /// <summary>How many objects the collecting passes visited, for tests and benchmarks of what a frame costs.</summary>
    internal long CollectedObjects { get; private set; }

    /// <summary>
    /// Lists what the scene will draw on a canvas of the given size and returns the device pixels that
    /// differ from the last prepared list: all of the canvas when <paramref name="whole"/> (the canvas
    /// does not hold the last picture) or its size changed, none when nothing changed. Then
    /// <see cref="Draw"/> brings each of those areas up to date. Areas are cut into bands of about
    /// <paramref name="maxAreaPixels"/> (more where a shape must be drawn whole), so that a caller can
    /// do other work between them.
    /// </summary>
    public IReadOnlyList<SKRectI> Prepare(Scene scene, float scale, int pixelWidth, int pixelHeight, bool whole, int maxAreaPixels = int.MaxValue)
    {
        var canvasRect = new SKRectI(0, 0, pixelWidth, pixelHeight);
        var clearColor = scene.ClearColor.ToSKColor();
        // The last list's items hold for subtrees that did not change while the canvas and scale stay.
        _reuse = _drawnValid && !_oneOff && canvasRect == _canvasRect && scale == _scale;
        _prepared++;
        whole |= !_drawnValid || canvasRect != _canvasRect || clearColor != _clearColor || scale != _scale;
        _drawnValid = false;
        _scale = scale;
        _canvasRect = canvasRect;
        _clearColor = clearColor;
        (_drawn, _items) = (_items, _drawn);
        _items.Clear();
        var root = scene.Root;
        if (root.ActiveSelf)
        {
            _toPixels = Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(0, pixelHeight);
            _bounds = SKRect.Empty;
            lock (TextLayout.Gate) Collect(root, root.Transform.Rect, Matrix3x2.Identity, ToSkMatrix(FlipY * _toPixels), null);
        }
        _damage.Reset(canvasRect);
        if (whole) _damage.Add(canvasRect);
        else AddChanges();
        _damage.CutIntoBands(maxAreaPixels);
        WidenWhereClipsShowThrough();
        _damage.DropContained();
        IndexDrawn();
        _drawnValid = true;
        return _damage.Rects;
    }

    /// <summary>
    /// Draws the prepared list inside <paramref name="area"/> (device pixels) and leaves the rest of
    /// the canvas alone. The scene must not have changed since <see cref="Prepare"/>: the list holds
    /// its texts' glyph runs, which a destroyed text frees.
    /// </summary>
    public void Draw(SKCanvas canvas, SKRectI area)
    {
        _canvas = canvas;
        var outer = canvas.Save();
        canvas.ResetMatrix();
        canvas.ClipRect(area, SKClipOperation.Intersect, antialias: false);
        var items = CollectionsMarshal.AsSpan(_items);
        var first = LastCovering(items, area);
        if (first < 0) ClearUncovered(items, area);
        var clipped = canvas.Save();
        _atIdentity = true;
        ClipNode? clip = null;
        lock (TextLayout.Gate)
        {
            foreach (ref readonly var item in items[Math.Max(0, first)..])
            {
                if (!item.Device.IntersectsWith(area)) continue;
                if (!ReferenceEquals(item.Clip, clip))
                {
                    canvas.RestoreToCount(clipped);
                    canvas.Save();
                    _atIdentity = true;
                    ApplyClip(item.Clip);
                    clip = item.Clip;
                }
                item.Source.Draw(this, item);
            }
        }
        canvas.RestoreToCount(outer);
        _canvas = null!;
    }

    /// <summary>The canvas matrix for drawing <paramref name="item"/> in its own frame.</summary>
    private void Place(in DrawItem item)
    {
        if (item.AtIdentity) UseIdentity();
        else UseMatrix(item.Matrix);
    }

    /// <summary>The canvas matrix at identity, as most items are drawn (their geometry already in device pixels).</summary>
    private void UseIdentity()
    {
        if (_atIdentity) return;
        _canvas.ResetMatrix();
        _atIdentity = true;
    }

    /// <summary>
    /// Sets the canvas matrix through a 4x4 matrix built here. <see cref="SKCanvas.SetMatrix(in SKMatrix)"/>
    /// converts with 256-bit stores and returns to Skia's SSE code with the upper halves of the vector
    /// registers in use, which makes every later glyph and row blit of the frame about 1.6 times slower.
    /// </summary>
    private void UseMatrix(in SKMatrix m)
    {
        var m44 = new SKMatrix44(m.ScaleX, m.SkewY, 0, m.Persp0, m.SkewX, m.ScaleY, 0, m.Persp1, 0, 0, 1, 0, m.TransX, m.TransY, 0, m.Persp2);
        _canvas.SetMatrix(in m44);
        _atIdentity = false;
    }

    /// <summary>The last item that paints all of <paramref name="area"/> solid: what comes before it is hidden. -1 for none.</summary>
    private static int LastCovering(ReadOnlySpan<DrawItem> items, SKRectI area)
    {
        for (var i = items.Length - 1; i >= 0; i--)
            if (items[i].Covers.Contains(area)) return i;
        return -1;
    }

    /// <summary>Clears the parts of <paramref name="area"/> that no opaque fill covers: the rest is painted over anyway.</summary>
    private void ClearUncovered(ReadOnlySpan<DrawItem> items, SKRectI area)
    {
        _uncovered.Clear();
        _uncovered.Add(area);
        foreach (ref readonly var item in items)
        {
            if (item.Covers.IsEmpty || !item.Covers.IntersectsWith(area)) continue;
            _uncoveredNext.Clear();
            foreach (var piece in _uncovered) Subtract(piece, item.Covers, _uncoveredNext);
            (_uncovered, _uncoveredNext) = (_uncoveredNext, _uncovered);
            if (_uncovered.Count == 0) return;
        }
        if (_uncovered.Count <= 2)
        {
            _clearPaint.Color = _clearColor;
            foreach (var piece in _uncovered) _canvas.DrawRect(piece, _clearPaint);
            return;
        }
        // The gaps between a list's rows: one fill under a clip of them all costs half what a fill each does.
        _clearRegion.SetRects(CollectionsMarshal.AsSpan(_uncovered));
        var count = _canvas.Save();
        _canvas.ClipRegion(_clearRegion);
        _canvas.DrawColor(_clearColor, SKBlendMode.Src);
        _canvas.RestoreToCount(count);
    }

    /// <summary>Adds the parts of <paramref name="piece"/> outside <paramref name="hole"/>: up to four bands.</summary>
    private static void Subtract(SKRectI piece, SKRectI hole, List<SKRectI> into)
    {
        if (!piece.IntersectsWith(hole))
        {
            into.Add(piece);
            return;
        }
        if (hole.Top > piece.Top) into.Add(new SKRectI(piece.Left, piece.Top, piece.Right, hole.Top));
        if (hole.Bottom < piece.Bottom) into.Add(new SKRectI(piece.Left, hole.Bottom, piece.Right, piece.Bottom));
        var top = Math.Max(piece.Top, hole.Top);
        var bottom = Math.Min(piece.Bottom, hole.Bottom);
        if (hole.Left > piece.Left) into.Add(new SKRectI(piece.Left, top, hole.Left, bottom));
        if (hole.Right < piece.Right) into.Add(new SKRectI(hole.Right, top, piece.Right, bottom));
    }

    private void Collect(SceneObject obj, Rect rect, Matrix3x2 world, SKMatrix matrix, ClipNode? clip)
    {
        CollectedObjects++;
        var bounds = new SKRect(rect.XMin, -rect.YMax, rect.XMax, -rect.YMin);
        var masked = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic graphic: graphic.CollectDrawItems(this, new GraphicFrame(rect, bounds, matrix, clip)); break;
                case RectMask mask when !masked:
                    clip = MaskClip(mask, clip, matrix, bounds);
                    // Nothing under a mask that shows no pixel can be drawn (a row scrolled out of view);
                    // what it could draw is its own rectangle.
                    if (clip.Device.IsEmpty)
                    {
                        Grow(ref _bounds, MapRect(matrix, bounds));
                        return;
                    }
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
            var childWorld = child.Transform.LocalMatrix(position) * world;
            var childMatrix = ToSkMatrix(FlipY * childWorld * _toPixels);
            if (OutsideUnchanged(child, childRect, childMatrix, clip) || ReuseUnchanged(child, childRect, childMatrix, clip)) continue;
            var outer = _bounds;
            _bounds = SKRect.Empty;
            var first = _items.Count;
            Collect(child, childRect, childWorld, childMatrix, clip);
            Remember(child, childRect, childMatrix, clip, first);
            Grow(ref outer, _bounds);
            _bounds = outer;
        }
    }

    /// <summary>
    /// True for a subtree that changed nothing since this renderer last collected it and at most
    /// moved, and whose pixels (moved with it) all lie outside the clip: it would draw nothing.
    /// </summary>
    private bool OutsideUnchanged(SceneObject obj, Rect rect, SKMatrix matrix, ClipNode? clip)
    {
        if (_oneOff || obj.Collected is not { } last || !ReferenceEquals(last.By, this) || last.Changes != obj.Changes || last.Rect != rect) return false;
        var before = last.Matrix;
        if (matrix.ScaleX != before.ScaleX || matrix.ScaleY != before.ScaleY || matrix.SkewX != before.SkewX || matrix.SkewY != before.SkewY) return false;
        var moved = last.Bounds;
        moved.Offset(matrix.TransX - before.TransX, matrix.TransY - before.TransY);
        // A pixel more around it: whole-pixel bounds moved by a fraction.
        moved.Inflate(1, 1);
        var limit = clip?.Device ?? _canvasRect;
        if (!IsNone(last.Bounds) && moved.IntersectsWith(new SKRect(limit.Left, limit.Top, limit.Right, limit.Bottom))) return false;
        if (!IsNone(last.Bounds)) last.Bounds = moved;
        last.Matrix = matrix;
        return true;
    }

    private static bool IsNone(SKRect r) => r.Width <= 0 || r.Height <= 0;

    private static void Grow(ref SKRect into, SKRect r)
    {
        if (IsNone(r)) return;
        if (IsNone(into)) into = r;
        else into.Union(r);
    }

    private void Remember(SceneObject obj, Rect rect, SKMatrix matrix, ClipNode? clip, int first)
    {
        if (_oneOff) return;
        var last = obj.Collected ??= new CollectedSubtree();
        (last.By, last.Changes, last.Rect, last.Matrix, last.Bounds) = (this, obj.Changes, rect, matrix, _bounds);
        (last.Prepared, last.Clip, last.First, last.Count) = (_prepared, clip, first, _items.Count - first);
    }

    /// <summary>
    /// Takes the items of a subtree that changed nothing, stayed in place under the same clip and
    /// was listed by the last prepare from that list, where every one still draws what it drew
    /// (its picture's pixels, its text's glyph run): listing them again would give the same items.
    /// </summary>
    private bool ReuseUnchanged(SceneObject obj, Rect rect, SKMatrix matrix, ClipNode? clip)
    {
        if (!_reuse || obj.Collected is not { } last || !ReferenceEquals(last.By, this) || last.Prepared != _prepared - 1
            || last.Changes != obj.Changes || last.Rect != rect || !ReferenceEquals(last.Clip, clip) || !SameMatrix(last.Matrix, matrix)
            || last.First + last.Count > _drawn.Count) return false;
        var items = CollectionsMarshal.AsSpan(_drawn).Slice(last.First, last.Count);
        foreach (ref readonly var item in items)
            if (!item.Source.StillDraws(item)) return false;
        var first = _items.Count;
        _items.AddRange(items);
        Grow(ref _bounds, last.Bounds);
        (last.Prepared, last.First) = (_prepared, first);
        return true;
    }

    private static bool SameMatrix(in SKMatrix a, in SKMatrix b) =>
        a.ScaleX == b.ScaleX && a.SkewX == b.SkewX && a.TransX == b.TransX && a.SkewY == b.SkewY && a.ScaleY == b.ScaleY
        && a.TransY == b.TransY && a.Persp0 == b.Persp0 && a.Persp1 == b.Persp1 && a.Persp2 == b.Persp2;

    /// <summary>
    /// An unturned mask clips to its rectangle rounded to whole pixels, as Skia rounds a clip without
    /// antialiasing; a turned one to somewhere inside its bounds.
    /// </summary>
    /// <remarks>
    /// The mask keeps its clip across frames while it stays the same, so a steady frame makes none;
    /// a moving one (rows of a scrolling list) takes the one from the frame before last, which the
    /// last prepared list no longer holds, so a drag makes no garbage. Only the renderer that set
    /// them reuses them: another's last list (a one-off full render) may still hold them.
    /// </remarks>
    private ClipNode MaskClip(RectMask mask, ClipNode? outer, SKMatrix matrix, SKRect bounds)
    {
        var upright = (outer?.Upright ?? true) && IsUpright(matrix);
        var mapped = MapRect(matrix, bounds);
        var own = upright ? new SKRectI(RoundHalfUp(mapped.Left), RoundHalfUp(mapped.Top), RoundHalfUp(mapped.Right), RoundHalfUp(mapped.Bottom))
            : DeviceBounds(matrix, bounds, 0);
        var device = SKRectI.Intersect(outer?.Device ?? _canvasRect, own);
        if (mask.LastClip is { } last && ReferenceEquals(last.Parent, outer) && last.Matrix == matrix && last.Rect == bounds
            && last.Device == device && last.Upright == upright) return last;
        var mine = ReferenceEquals(mask.ClipOwner, this);
        var node = mine ? mask.SpareClip ?? new ClipNode() : new ClipNode();
        (mask.SpareClip, mask.ClipOwner) = (mine ? mask.LastClip : null, this);
        return mask.LastClip = node.Set(outer, matrix, bounds, device, upright);
    }

    private static int RoundHalfUp(float value) => (int)MathF.Floor(value + 0.5f);

    /// <summary>Keeps an item that can touch a pixel of the canvas inside its clip; graphics call it as the renderer collects them.</summary>
    internal void Add(DrawItem item, ItemShape shape)
    {
        var path = shape == ItemShape.Path;
        var limit = item.Clip?.Device ?? _canvasRect;
        var unclipped = DeviceBounds(item.Matrix, item.Rect, BleedPixels);
        Grow(ref _bounds, new SKRect(unclipped.Left, unclipped.Top, unclipped.Right, unclipped.Bottom));
        var device = SKRectI.Intersect(limit, unclipped);
        if (device.IsEmpty) return;
        var upright = IsUpright(item.Matrix);
        var clipExact = item.Clip?.Upright ?? true;
        var whole = !path && upright ? SKRectI.Empty
            : clipExact && limit.Contains(unclipped) ? device
            : limit;
        var visible = SKRect.Empty;
        var covers = SKRectI.Empty;
        if (shape is ItemShape.Rectangle or ItemShape.FilledRectangle && upright && clipExact)
        {
            visible = MapRect(item.Matrix, item.Rect);
            if (shape == ItemShape.FilledRectangle && item.Color.Alpha == 255) covers = Inside(visible, limit);
            visible.Intersect(limit);
        }
        _items.Add(item with { Device = device, Whole = whole, Visible = visible, Covers = covers, AtIdentity = IsIdentity(item.Matrix) });
    }

    private static bool IsUpright(SKMatrix m) => m.SkewX == 0 && m.SkewY == 0;

    /// <summary>
    /// Skia's mapping of a rectangle, in managed code where the matrix is unturned: scaled, moved and
    /// sorted with the same float operations, so the pixels are the ones Skia gives.
    /// </summary>
    internal static SKRect MapRect(in SKMatrix m, SKRect r)
    {
        if (m.SkewX != 0 || m.SkewY != 0 || m.Persp0 != 0 || m.Persp1 != 0 || m.Persp2 != 1) return m.MapRect(r);
        var (left, right) = (r.Left * m.ScaleX + m.TransX, r.Right * m.ScaleX + m.TransX);
        var (top, bottom) = (r.Top * m.ScaleY + m.TransY, r.Bottom * m.ScaleY + m.TransY);
        return new SKRect(MathF.Min(left, right), MathF.Min(top, bottom), MathF.Max(left, right), MathF.Max(top, bottom));
    }

    /// <summary>Skia's mapping of a point, in managed code where the matrix is unturned.</summary>
    internal static SKPoint MapPoint(in SKMatrix m, SKPoint p) =>
        m.SkewX != 0 || m.SkewY != 0 || m.Persp0 != 0 || m.Persp1 != 0 || m.Persp2 != 1
            ? m.MapPoint(p)
            : new SKPoint(p.X * m.ScaleX + m.TransX, p.Y * m.ScaleY + m.TransY);

    private static bool IsIdentity(in SKMatrix m) =>
        m.ScaleX == 1 && m.ScaleY == 1 && m.SkewX == 0 && m.SkewY == 0 && m.TransX == 0 && m.TransY == 0
        && m.Persp0 == 0 && m.Persp1 == 0 && m.Persp2 == 1;

    /// <summary>The whole pixels inside <paramref name="rect"/> (antialiasing leaves them solid), within <paramref name="limit"/>.</summary>
    private static SKRectI Inside(SKRect rect, SKRectI limit)
    {
        var inside = SKRectI.Intersect(limit, new SKRectI((int)MathF.Ceiling(rect.Left), (int)MathF.Ceiling(rect.Top), (int)MathF.Floor(rect.Right), (int)MathF.Floor(rect.Bottom)));
        return inside.Width > 0 && inside.Height > 0 ? inside : SKRectI.Empty;
    }

    /// <summary>
    /// Skia's antialiasing of a shape can change where a clip cuts it, and each area is drawn under a
    /// clip of its own. So an area that cuts into a path takes it whole (see <see cref="DrawItem.Whole"/>),
    /// and one that cuts a rectangle leaves it more than one row and column (see <see cref="DrawItem.Visible"/>).
    /// </summary>
    private void WidenWhereClipsShowThrough()
    {
        for (var widened = true; widened;)
        {
            widened = false;
            foreach (ref readonly var item in CollectionsMarshal.AsSpan(_items))
            {
                if (!item.Whole.IsEmpty) widened |= _damage.Widen(item.Device, item.Whole);
                else if (!item.Visible.IsEmpty) widened |= _damage.WidenOffThinCuts(item.Device, item.Visible);
            }
        }
    }

    private static SKRectI DeviceBounds(SKMatrix matrix, SKRect rect, int bleed)
    {
        var device = SKRectI.Ceiling(MapRect(matrix, rect), outwards: true);
        device.Inflate(bleed, bleed);
        return device;
    }

    /// <summary>
    /// Damages the old and new pixels of every graphic that appeared, went, changed or changed its
    /// place in the drawing order. Elsewhere each pixel is covered by the same unchanged graphics in
    /// the same order as before, so it would be drawn the same.
    /// </summary>
    private void AddChanges()
    {
        if (_seen.Length < _drawn.Count) _seen = new bool[Math.Max(_drawn.Count, _seen.Length * 2)];
        var seen = _seen.AsSpan(0, _drawn.Count);
        seen.Clear();
        var lastKept = -1;
        foreach (ref readonly var item in CollectionsMarshal.AsSpan(_items))
        {
            if (!_drawnIndex.TryGetValue(item.Source, out var old))
            {
                _damage.Add(item.Device);
                continue;
            }
            seen[old] = true;
            ref readonly var before = ref CollectionsMarshal.AsSpan(_drawn)[old];
            if (old > lastKept && item.SameAs(before))
            {
                lastKept = old;
                continue;
            }
            _damage.Add(before.Device);
            _damage.Add(item.Device);
        }
        for (var i = 0; i < _drawn.Count; i++)
            if (!seen[i]) _damage.Add(_drawn[i].Device);
    }

    private void IndexDrawn()
    {
        _drawnIndex.Clear();
        for (var i = 0; i < _items.Count; i++) _drawnIndex[_items[i].Source] = i;
    }

    private void ApplyClip(ClipNode? clip)
    {
        if (clip is null) return;
        ApplyClip(clip.Parent);
        UseMatrix(clip.Matrix);
        _canvas.ClipRect(clip.Rect, SKClipOperation.Intersect, antialias: false);
    }

    /// <summary>A plain rectangle, rounded or not, in the item's colour.</summary>
    internal void Fill(in DrawItem item)
    {
        Place(item);
        _paint.Color = item.Color;
        if (item.CornerRadius > 0) _canvas.DrawRoundRect(item.Rect, item.CornerRadius, item.CornerRadius, _paint);
        else _canvas.DrawRect(item.Rect, _paint);
    }

    /// <summary>A picture in the item's rectangle, tinted by its colour.</summary>
    internal void DrawPicture(in DrawItem item, Picture picture)
    {
        if (TryDrawCached(picture, item.Color, item.Rect, item.Matrix)) return;
        Place(item);
        _paint.Color = SKColors.White;
        _paint.ColorFilter = item.Color == SKColors.White ? null : Tint(item.Color);
        _canvas.DrawImage(picture.Image, item.Rect, Sampling, _paint);
        _paint.ColorFilter = null;
    }

    /// <summary>Unrotated sprites are drawn pixel for pixel from a cache of tinted, resampled copies.</summary>
    private bool TryDrawCached(Picture picture, SKColor color, SKRect target, SKMatrix matrix)
    {
        if (matrix.SkewX != 0 || matrix.SkewY != 0 || matrix.ScaleX <= 0 || matrix.ScaleY <= 0) return false;
        var pixels = SKRectI.Round(MapRect(matrix, target));
        if (pixels.Width <= 0 || pixels.Height <= 0) return true;
        if ((long)pixels.Width * pixels.Height > MaxCachedSpritePixels) return false;
        var cached = _sprites.Get(picture, color, pixels.Width, pixels.Height);
        UseIdentity();
        _canvas.DrawImage(cached, pixels.Left, pixels.Top, PixelForPixel, null);
        return true;
    }

    /// <summary>A text's glyph run at its origin.</summary>
    internal void DrawGlyphs(in DrawItem item)
    {
        Place(item);
        _paint.Color = item.Color;
        _canvas.DrawText((SKTextBlob)item.Content!, item.Origin.X, item.Origin.Y, _paint);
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
        _clearPaint.Dispose();
        _clearRegion.Dispose();
    }
}
