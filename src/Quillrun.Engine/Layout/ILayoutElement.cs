namespace Quillrun.Engine;

/// <summary>
/// A component that tells layout groups and size fitters how big its object wants to be, in layout
/// units. A negative value means "no opinion"; among the components of one object that have an
/// opinion, the highest <see cref="LayoutPriority"/> wins, and the largest value among equals.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>0 for content (texts, images, groups), 1 for <see cref="LayoutElement"/> overrides.</summary>
    int LayoutPriority { get; }
}

/// <summary>A component that sets rectangles during a layout pass: its own (fitters) or its children's (groups).</summary>
internal interface ILayoutController
{
    /// <summary>True when it sizes its own object; those run before the ones that place children.</summary>
    bool ControlsSelf { get; }

    /// <summary>Bottom-up: gathers the children's sizes into this object's own preferred size.</summary>
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();

    /// <summary>Top-down: writes the rectangles it drives.</summary>
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
