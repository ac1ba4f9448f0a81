using System.Numerics;

namespace Quillrun.Engine;

/// <summary>
/// Finds the topmost raycast-target graphic under a point, in draw order: depth first, a parent
/// before its children, later siblings on top. Points clipped away by a viewport are not hits.
/// </summary>
public static class Raycaster
{
    public static Graphic? Raycast(SceneObject root, Vector2 world) => Hit(root, world);

    private static Graphic? Hit(SceneObject obj, Vector2 world)
    {
        if (!obj.ActiveSelf || ClipsAway(obj, world)) return null;
        var children = obj.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (Hit(children[i], world) is { } hit) return hit;
        foreach (var c in obj.Components)
            if (c is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g && obj.Transform.ContainsWorldPoint(world))
                return g;
        return null;
    }

    // A scroll view's viewport clips its subtree.
    private static bool ClipsAway(SceneObject obj, Vector2 world) =>
        obj.Parent?.GetComponent<ScrollRect>() is { } scroll && scroll.Viewport == obj.Transform
        && !obj.Transform.ContainsWorldPoint(world);
}
