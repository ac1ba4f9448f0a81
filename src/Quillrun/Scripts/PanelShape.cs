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
/// a landscape window has room across and little height, and the timer's action column needs that height.
/// </summary>
public sealed class PanelShape : Behaviour
{
    public readonly List<(RectTransform Part, RectPlace Portrait, RectPlace Landscape)> Parts = new();

    /// <summary>Called after the parts moved, so that what stands beside them can follow.</summary>
    public Action? Reshaped;

    private bool? _isLandscape;

    public bool IsLandscape => _isLandscape == true;

    protected override void Start() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        var root = Owner.Scene!.Root.Transform.Rect;
        var landscape = root.Width > root.Height;
        if (landscape == _isLandscape) return;
        _isLandscape = landscape;
        foreach (var (part, portrait, wide) in Parts) (landscape ? wide : portrait).ApplyTo(part);
        Reshaped?.Invoke();
    }
}
