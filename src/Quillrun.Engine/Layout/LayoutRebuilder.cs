namespace Quillrun.Engine;

/// <summary>
/// Runs the layout groups and size fitters of a tree so that every driven rectangle is current.
/// Widths first, then heights (a wrapping text's height depends on its width); each axis gathers
/// preferred sizes bottom-up, then writes rectangles top-down, fitters before the groups that place
/// children. Inactive subtrees are skipped.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the subtree of <paramref name="root"/>; returns how many objects it visited.</summary>
    public static int Rebuild(SceneObject root)
    {
        var visited = Calculate(root, horizontal: true);
        Place(root, horizontal: true);
        Calculate(root, horizontal: false);
        Place(root, horizontal: false);
        return visited;
    }

    /// <summary>Brings the layout of the scene that holds <paramref name="rect"/> up to date now, not at the end of the frame.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        if (rect.Owner.Scene is { } scene) scene.Layout();
        else Rebuild(rect.Owner);
    }

    /// <summary>
    /// The nearest object whose layout follows <paramref name="obj"/>'s size: the parent when a group
    /// places it, or the scroll view whose content it is (the scrollbar shows for tall content).
    /// </summary>
    internal static SceneObject? DependsOnChildren(SceneObject obj)
    {
        if (obj.Parent is not { } parent) return null;
        if (PlacesChildren(parent)) return parent;
        for (var a = parent; a is not null; a = a.Parent)
            if (a.GetComponent<ScrollRect>() is { } scroll && scroll.Content == obj.Transform) return a;
        return null;
    }

    /// <summary>Whether a group places the object's children.</summary>
    internal static bool PlacesChildren(SceneObject obj) => Has<LayoutGroup>(obj);

    /// <summary>Whether the object sizes itself or places children.</summary>
    internal static bool HasController(SceneObject obj) => Has<ILayoutController>(obj);

    private static bool Has<T>(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T) return true;
        return false;
    }

    private static int Calculate(SceneObject obj, bool horizontal)
    {
        if (!obj.ActiveSelf) return 0;
        var visited = 1;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) visited += Calculate(children[i], horizontal);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutController controller) continue;
            if (horizontal) controller.CalculateLayoutInputHorizontal();
            else controller.CalculateLayoutInputVertical();
        }
        return visited;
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
