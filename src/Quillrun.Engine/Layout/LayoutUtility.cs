using System.Numerics;

namespace Quillrun.Engine;

/// <summary>The sizes an object asks for, merged from its <see cref="ILayoutElement"/> components, and the rect writes of layout controllers.</summary>
public static class LayoutUtility
{
    public static float GetMinWidth(SceneObject obj) => Get(obj, static e => e.MinWidth, 0);
    public static float GetPreferredWidth(SceneObject obj) => Math.Max(GetMinWidth(obj), Get(obj, static e => e.PreferredWidth, 0));
    public static float GetFlexibleWidth(SceneObject obj) => Get(obj, static e => e.FlexibleWidth, 0);
    public static float GetMinHeight(SceneObject obj) => Get(obj, static e => e.MinHeight, 0);
    public static float GetPreferredHeight(SceneObject obj) => Math.Max(GetMinHeight(obj), Get(obj, static e => e.PreferredHeight, 0));
    public static float GetFlexibleHeight(SceneObject obj) => Get(obj, static e => e.FlexibleHeight, 0);

    /// <summary>Whether a layout group counts and places this child.</summary>
    public static bool TakesPartInLayout(SceneObject obj) =>
        obj.ActiveSelf && obj.GetComponent<LayoutElement>() is not { IgnoreLayout: true };

    private static float Get(SceneObject obj, Func<ILayoutElement, float> value, float fallback)
    {
        var result = fallback;
        var priority = int.MinValue;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e) continue;
            var v = value(e);
            if (v < 0 || e.LayoutPriority < priority) continue;
            if (e.LayoutPriority > priority || v > result)
            {
                result = v;
                priority = e.LayoutPriority;
            }
        }
        return result;
    }

    /// <summary>Places a driven child horizontally from its parent's left edge.</summary>
    internal static void SetLeftAndWidth(RectTransform rt, float left, float width) => SetRect(rt,
        new Vector2(0, rt.AnchorMin.Y), new Vector2(0, rt.AnchorMax.Y),
        new Vector2(left, rt.OffsetMin.Y), new Vector2(left + width, rt.OffsetMax.Y));

    /// <summary>Places a driven child vertically down from its parent's top edge.</summary>
    internal static void SetTopAndHeight(RectTransform rt, float top, float height) => SetRect(rt,
        new Vector2(rt.AnchorMin.X, 1), new Vector2(rt.AnchorMax.X, 1),
        new Vector2(rt.OffsetMin.X, -top - height), new Vector2(rt.OffsetMax.X, -top));

    /// <summary>Sets the size along one axis and keeps the pivot where it is, whatever the anchors.</summary>
    internal static void SetSizeWithCurrentAnchors(RectTransform rt, int axis, float size)
    {
        var parentSize = rt.Parent?.Rect.Size ?? Vector2.Zero;
        var delta = rt.SizeDelta;
        var span = rt.AnchorMax - rt.AnchorMin;
        if (axis == 0) delta.X = size - parentSize.X * span.X;
        else delta.Y = size - parentSize.Y * span.Y;
        if (delta != rt.SizeDelta) rt.SizeDelta = delta;
    }

    private static void SetRect(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        if (rt.AnchorMin == anchorMin && rt.AnchorMax == anchorMax && rt.OffsetMin == offsetMin && rt.OffsetMax == offsetMax) return;
        rt.Set(anchorMin, anchorMax, offsetMin, offsetMax);
    }
}
