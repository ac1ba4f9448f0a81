/*
 * Builds a strip anchored to the view's right edge, with a handle nested in an inset sliding area,
 * and wires both to a Scrollbar component.
 */
using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>A thin vertical scroll bar along the right edge of a scroll view.</summary>
public static class ScrollbarLayout
{
    public static SceneObject Build(SceneObject view)
    {
        var bar = Ui.Child(view, "VerticalScrollbar");
        bar.Transform.Set(new Vector2(1, 0), Vector2.One, new Vector2(-Theme.ScrollbarWidth, 0), Vector2.Zero);
        Ui.AddImage(bar, Theme.Panel);
        var area = Ui.Stretched(bar, "SlidingArea", 4, 4, 4, 4);
        var handle = Ui.Stretched(area, "Handle");
        var handleImage = Ui.AddImage(handle, Theme.SecondaryText);
        // The two 4-unit insets leave the handle 24 - 8 = 16 wide, so a radius of 8 rounds its
        // ends fully.
        handleImage.CornerRadius = (Theme.ScrollbarWidth - 8) / 2;
        var scrollbar = bar.AddComponent<Scrollbar>();
        scrollbar.HandleRect = handle.Transform;
        scrollbar.TargetGraphic = handleImage;
        return bar;
    }
}
