using System.Numerics;

namespace Quillrun.Engine;

/// <summary>
/// The rectangle of a scene object in y-up layout space. Anchors are fractions of the parent's
/// rectangle; <see cref="OffsetMin"/> and <see cref="OffsetMax"/> move the lower-left and upper-right
/// corners away from them. <see cref="Rect"/> is local: relative to this object's pivot.
/// Rectangles are derived from the parent chain on demand, so they are never stale.
/// </summary>
public sealed class RectTransform
{
    private Vector2 _anchorMin, _anchorMax = Vector2.One, _offsetMin, _offsetMax, _pivot = new(0.5f, 0.5f);
    private float _localRotation;
    private Vector2 _rootSize;

    public SceneObject Owner { get; }

    internal RectTransform(SceneObject owner) => Owner = owner;

    public RectTransform? Parent => Owner.Parent?.Transform;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 OffsetMin { get => _offsetMin; set => Set(ref _offsetMin, value); }
    public Vector2 OffsetMax { get => _offsetMax; set => Set(ref _offsetMax, value); }

    /// <summary>The point that stays in place when the size changes; moving it moves the rectangle, never resizes it.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Moved(); } }
    }

    /// <summary>Rotation in degrees in the screen plane, counter-clockwise, about the pivot.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation != value) { _localRotation = value; Moved(); } }
    }

    /// <summary>Size relative to the anchor rectangle (OffsetMax - OffsetMin).</summary>
    public Vector2 SizeDelta
    {
        get => _offsetMax - _offsetMin;
        set
        {
            var pos = AnchoredPosition;
            var min = pos - value * _pivot;
            var before = SizeTerms;
            _offsetMin = min;
            _offsetMax = min + value;
            Changed(before);
        }
    }

    /// <summary>Position of the pivot relative to the pivot point of the anchor rectangle.</summary>
    public Vector2 AnchoredPosition
    {
        get => _offsetMin + SizeDelta * _pivot;
        set
        {
            var delta = value - AnchoredPosition;
            _offsetMin += delta;
            _offsetMax += delta;
            Moved();
        }
    }

    /// <summary>Sets anchors and offsets in one go (the layout code's usual call).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var before = SizeTerms;
        _anchorMin = anchorMin; _anchorMax = anchorMax; _offsetMin = offsetMin; _offsetMax = offsetMax;
        Changed(before);
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        Set(Vector2.Zero, Vector2.One, new Vector2(left, bottom), new Vector2(-right, -top));

    /// <summary>Size of the root canvas; only the scene's root has one.</summary>
    internal void SetRootSize(Vector2 size)
    {
        if (_rootSize == size) return;
        _rootSize = size;
        Owner.Scene?.InvalidateLayout(Owner, subtree: true);
    }

    /// <summary>Lower-left and upper-right corners in the parent's local space.</summary>
    private (Vector2 min, Vector2 max) CornersInParent() =>
        Parent is { } parent ? CornersIn(parent.Rect) : (Vector2.Zero, _rootSize);

    private (Vector2 min, Vector2 max) CornersIn(Rect p)
    {
        var aMin = p.Min + _anchorMin * p.Size;
        var aMax = p.Min + _anchorMax * p.Size;
        return (aMin + _offsetMin, aMax + _offsetMax);
    }

    /// <summary>
    /// <see cref="Rect"/> and <see cref="LocalPosition"/> for a given parent rectangle, so that a walk
    /// down the tree does not climb the parent chain again for every object.
    /// </summary>
    internal (Rect rect, Vector2 position) PlaceIn(Rect parentRect)
    {
        var (min, max) = CornersIn(parentRect);
        var size = max - min;
        return (new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y), min + _pivot * size);
    }

    /// <summary>This object's transform relative to its parent: rotation about the pivot, then the pivot's position.</summary>
    internal Matrix3x2 LocalMatrix(Vector2 position) =>
        _localRotation == 0
            ? Matrix3x2.CreateTranslation(position)
            : Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(position);

    /// <summary>This object's rectangle relative to its own pivot.</summary>
    public Rect Rect
    {
        get
        {
            if (Parent is null) return new Rect(0, 0, _rootSize.X, _rootSize.Y);
            var (min, max) = CornersInParent();
            var size = max - min;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Position of the pivot in the parent's local space.</summary>
    public Vector2 LocalPosition
    {
        get
        {
            if (Parent is null) return Vector2.Zero;
            var (min, max) = CornersInParent();
            return min + _pivot * (max - min);
        }
    }

    /// <summary>Local-to-world (root canvas) transform.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            var local = LocalMatrix(LocalPosition);
            return Parent is { } parent ? local * parent.LocalToWorld : local;
        }
    }

    /// <summary>Corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2[] GetWorldCorners()
    {
        var corners = new Vector2[4];
        GetWorldCorners(corners);
        return corners;
    }

    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>Axis-aligned bounds of the world corners.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>True when a world point lies inside this (possibly rotated) rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inv)) return false;
        return Rect.Contains(Vector2.Transform(world, inv));
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        var before = SizeTerms;
        field = value;
        Changed(before);
    }

    /// <summary>What the size follows from, besides the parent's size: the anchors' span and the size delta.</summary>
    private (Vector2 span, Vector2 delta) SizeTerms => (_anchorMax - _anchorMin, _offsetMax - _offsetMin);

    /// <summary>A resized rectangle lays out its subtree again (and whatever places it); a moved one is only drawn again.</summary>
    private void Changed((Vector2 span, Vector2 delta) before)
    {
        if (SizeTerms == before) Moved();
        else Owner.Scene?.InvalidateLayout(Owner, subtree: true);
    }

    /// <summary>A group puts a child it places back in its slot; anything else is only drawn again.</summary>
    private void Moved()
    {
        Owner.MarkChanged();
        if (Owner.Parent is { } parent && LayoutRebuilder.PlacesChildren(parent)) Owner.Scene?.InvalidateLayout(parent, subtree: false);
        else Owner.Scene?.Invalidate();
    }
}
