using System.Numerics;

namespace Quillrun.Engine;

/// <summary>
/// Finds the topmost raycast-target graphic under a point, in draw order: depth first, a parent
/// before its children, later siblings on top. Parts clipped away by a <see cref="RectMask"/> are not hits.
/// </summary>
public static class Raycaster
{
    public static Graphic? Raycast(SceneObject root, Vector2 world) => Hit(root, world);

    private static Graphic? Hit(SceneObject obj, Vector2 world)
    {
        if (!obj.ActiveSelf) return null;
        var children = obj.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (Hit(children[i], world) is { } hit) return hit;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g
                && obj.Transform.ContainsWorldPoint(world) && RectMask.IsVisible(obj, world))
                return g;
        return null;
    }
}
