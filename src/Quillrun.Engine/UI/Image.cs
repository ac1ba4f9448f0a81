namespace Quillrun.Engine;

/// <summary>A sprite or, without one, a filled (optionally rounded) rectangle in <see cref="Graphic.Color"/>.</summary>
public sealed partial class Image : Graphic
{
    private Sprite? _sprite;
    private bool _preserveAspect;
    private float _cornerRadius;

    public Sprite? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; Invalidate(); } } }
    public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect != value) { _preserveAspect = value; Invalidate(); } } }

    /// <summary>Corner radius in layout units for a plain rectangle.</summary>
    public float CornerRadius { get => _cornerRadius; set { if (_cornerRadius != value) { _cornerRadius = value; Invalidate(); } } }
}
