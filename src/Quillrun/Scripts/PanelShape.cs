using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>A rectangle's anchors and corner offsets, to be put on a transform.</summary>
public readonly record struct RectPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 OffsetMin, Vector2 OffsetMax)
{
    public void ApplyTo(RectTransform t) => t.Set(AnchorMin, AnchorMax, OffsetMin, OffsetMax);
}

/// <summary>
/// Places its parts one way while the screen is taller than wide and another while it is wider:
/// a landscape window has room across and little height, and the timer's action column needs that
/// height. A window wide enough for two portrait screens side by side (<see cref="SideWidth"/>)
/// puts the owner at <see cref="SidePlace"/> and keeps its other parts as in portrait.
/// </summary>
public sealed class PanelShape : Behaviour
{
    public readonly List<(RectTransform Part, RectPlace Portrait, RectPlace Landscape)> Parts = new();

    /// <summary>Called after the parts moved, so that what stands beside them can follow.</summary>
    public Action? Reshaped;

    /// <summary>Where the owner stands in a window at least <see cref="SideWidth"/> wide; null for never.</summary>
    public RectPlace? SidePlace;
    public float SideWidth = float.PositiveInfinity;

    private int _shape = -1;

    /// <summary>Wider than high, and not wide enough for the side place: the parts' landscape places.</summary>
    public bool IsLandscape => _shape == 1;

    /// <summary>At the side place, the other parts as in portrait.</summary>
    public bool IsBeside => _shape == 2;

    protected override void Start() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        var root = Owner.Scene!.Root.Transform.Rect;
        var shape = root.Width <= root.Height ? 0 : SidePlace is not null && root.Width >= SideWidth ? 2 : 1;
        if (shape == _shape) return;
        _shape = shape;
        foreach (var (part, portrait, wide) in Parts) (shape == 1 ? wide : portrait).ApplyTo(part);
        if (shape == 2) SidePlace!.Value.ApplyTo(Owner.Transform);
        Reshaped?.Invoke();
    }
}
