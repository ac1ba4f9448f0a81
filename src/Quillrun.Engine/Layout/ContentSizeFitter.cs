/*
 * Fits an object's rectangle to the size its own layout elements report, one axis at a time, when
 * LayoutRebuilder reaches it on the top-down walk.
 */
namespace Quillrun.Engine;

public enum FitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}

/// <summary>Sizes its own object to what its content asks for (its layout group's or text's size), keeping the pivot in place.</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set { if (_horizontalFit != value) { _horizontalFit = value; InvalidateLayout(); } } }
    public FitMode VerticalFit { get => _verticalFit; set { if (_verticalFit != value) { _verticalFit = value; InvalidateLayout(); } } }

    /// <summary>
    /// True makes the rebuilder run this before a group on the same object, so the group places
    /// children inside the fitted rectangle.
    /// </summary>
    bool ILayoutController.ControlsSelf => true;

    void ILayoutController.CalculateLayoutInputHorizontal() { }
    void ILayoutController.CalculateLayoutInputVertical() { }

    void ILayoutController.SetLayoutHorizontal()
    {
        if (HorizontalFit == FitMode.Unconstrained) return;
        // Yields 0 when no component has an opinion, which collapses the width.
        var size = HorizontalFit == FitMode.MinSize ? LayoutUtility.GetMinWidth(Owner) : LayoutUtility.GetPreferredWidth(Owner);
        LayoutUtility.SetSizeWithCurrentAnchors(RectTransform, 0, size);
    }

    void ILayoutController.SetLayoutVertical()
    {
        if (VerticalFit == FitMode.Unconstrained) return;
        var size = VerticalFit == FitMode.MinSize ? LayoutUtility.GetMinHeight(Owner) : LayoutUtility.GetPreferredHeight(Owner);
        // With anchors stretched over a 300-high parent, a size of 120 is stored as a SizeDelta.Y
        // of -180.
        LayoutUtility.SetSizeWithCurrentAnchors(RectTransform, 1, size);
    }
}
