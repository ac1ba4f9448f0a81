using System.Numerics;

namespace Quillrun.Engine;

/// <summary>
/// Clips the drawing of every descendant to this object's rectangle (a scroll view's viewport).
/// Pointer hits should be checked with <see cref="IsVisible"/> so that clipped-away parts of a
/// child cannot be hit.
/// </summary>
public sealed class RectMask : Component
{
    /// <summary>The clip the renderer made for this mask last frame; taken again while nothing about it changed.</summary>
    internal ClipNode? LastClip;

    /// <summary>The clip before it, free to be set again by <see cref="ClipOwner"/>, the renderer that made both.</summary>
    internal ClipNode? SpareClip;

    internal object? ClipOwner;

    /// <summary>
    /// True when <paramref name="worldPoint"/> (root layout units) lies inside the rectangle of every
    /// active object with a RectMask among <paramref name="obj"/> and its ancestors.
    /// </summary>
    public static bool IsVisible(SceneObject obj, Vector2 worldPoint)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.GetComponent<RectMask>() is not null && !o.Transform.ContainsWorldPoint(worldPoint)) return false;
        return true;
    }
}
