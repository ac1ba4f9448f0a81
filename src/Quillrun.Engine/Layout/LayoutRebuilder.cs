namespace Quillrun.Engine;

/// <summary>
/// Runs the layout groups and size fitters of a tree so that every driven rectangle is current.
/// Widths first, then heights (a wrapping text's height depends on its width); each axis gathers
/// preferred sizes bottom-up, then writes rectangles top-down, fitters before the groups that place
/// children. Inactive subtrees are skipped.
/// </summary>
public static class LayoutRebuilder
{
    public static void Rebuild(SceneObject root)
    {
        Calculate(root, horizontal: true);
        Place(root, horizontal: true);
        Calculate(root, horizontal: false);
        Place(root, horizontal: false);
    }

    /// <summary>Forces an immediate layout pass of the scene that holds <paramref name="rect"/>.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => Rebuild(rect.Owner.Scene?.Root ?? rect.Owner);

    private static void Calculate(SceneObject obj, bool horizontal)
    {
        if (!obj.ActiveSelf) return;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Calculate(children[i], horizontal);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutController controller) continue;
            if (horizontal) controller.CalculateLayoutInputHorizontal();
            else controller.CalculateLayoutInputVertical();
        }
    }

    private static void Place(SceneObject obj, bool horizontal)
    {
        if (!obj.ActiveSelf) return;
        Run(obj, horizontal, self: true);
        Run(obj, horizontal, self: false);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Place(children[i], horizontal);
    }

    private static void Run(SceneObject obj, bool horizontal, bool self)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutController controller || controller.ControlsSelf != self) continue;
            if (horizontal) controller.SetLayoutHorizontal();
            else controller.SetLayoutVertical();
        }
    }
}
