namespace Quillrun.Engine;

/// <summary>
/// Stacks its children from the top, <see cref="Spacing"/> apart. With <see cref="ChildControlHeight"/>
/// each child gets its preferred height: spare room goes to flexible children, and when room is short
/// children shrink from preferred towards their minimum heights.
/// </summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childControlWidth = true;
    private bool _childForceExpandWidth = true;
    private bool _childControlHeight = true;
    private float _sumMin, _sumPreferred, _sumFlexible;

    public float Spacing { get => _spacing; set => SetProperty(ref _spacing, value); }
    public bool ChildControlWidth { get => _childControlWidth; set => SetProperty(ref _childControlWidth, value); }
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set => SetProperty(ref _childForceExpandWidth, value); }
    public bool ChildControlHeight { get => _childControlHeight; set => SetProperty(ref _childControlHeight, value); }

    protected override void CalculateHorizontal()
    {
        float min = 0, preferred = 0;
        foreach (var child in Children)
        {
            min = Math.Max(min, ChildControlWidth ? LayoutUtility.GetMinWidth(child) : child.Transform.SizeDelta.X);
            preferred = Math.Max(preferred, ChildControlWidth ? LayoutUtility.GetPreferredWidth(child) : child.Transform.SizeDelta.X);
        }
        MinWidth = min + Padding.Horizontal;
        PreferredWidth = Math.Max(min, preferred) + Padding.Horizontal;
    }

    protected override void CalculateVertical()
    {
        _sumMin = _sumPreferred = _sumFlexible = 0;
        foreach (var child in Children)
        {
            var (min, preferred, flexible) = HeightsOf(child);
            _sumMin += min;
            _sumPreferred += preferred;
            _sumFlexible += flexible;
        }
        var gaps = Math.Max(0, Children.Count - 1) * Spacing + Padding.Vertical;
        MinHeight = _sumMin + gaps;
        PreferredHeight = _sumPreferred + gaps;
        FlexibleHeight = _sumFlexible > 0 ? _sumFlexible : -1;
    }

    protected override void SetHorizontal()
    {
        var inner = Width - Padding.Horizontal;
        foreach (var child in Children)
        {
            var width = child.Transform.SizeDelta.X;
            if (ChildControlWidth)
                width = ChildForceExpandWidth || LayoutUtility.GetFlexibleWidth(child) > 0
                    ? inner
                    : Math.Clamp(LayoutUtility.GetPreferredWidth(child), LayoutUtility.GetMinWidth(child), Math.Max(LayoutUtility.GetMinWidth(child), inner));
            LayoutUtility.SetLeftAndWidth(child.Transform, Padding.Left, width);
        }
    }

    protected override void SetVertical()
    {
        var inner = Height - Padding.Vertical - Math.Max(0, Children.Count - 1) * Spacing;
        // Between min (0) and preferred (1) when room is short; beyond preferred goes to flexible children.
        var shrink = inner >= _sumPreferred || _sumPreferred <= _sumMin ? 1 : Math.Clamp((inner - _sumMin) / (_sumPreferred - _sumMin), 0, 1);
        var spare = _sumFlexible > 0 ? Math.Max(0, inner - _sumPreferred) / _sumFlexible : 0;
        var top = Padding.Top;
        foreach (var child in Children)
        {
            var (min, preferred, flexible) = HeightsOf(child);
            var height = ChildControlHeight ? min + (preferred - min) * shrink + flexible * spare : preferred;
            LayoutUtility.SetTopAndHeight(child.Transform, top, height);
            top += height + Spacing;
        }
    }

    /// <summary>
    /// A child that is not height-controlled keeps its size delta, which is its height once the group
    /// has pinned its anchors to the top.
    /// </summary>
    private (float min, float preferred, float flexible) HeightsOf(SceneObject child)
    {
        if (!ChildControlHeight)
        {
            var h = child.Transform.SizeDelta.Y;
            return (h, h, 0);
        }
        return (LayoutUtility.GetMinHeight(child), LayoutUtility.GetPreferredHeight(child), LayoutUtility.GetFlexibleHeight(child));
    }
}
