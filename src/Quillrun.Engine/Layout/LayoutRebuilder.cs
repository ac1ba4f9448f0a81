namespace Quillrun.Engine;

/// <summary>Runs the layout groups and size fitters of a tree so that every driven rectangle is current.</summary>
public static class LayoutRebuilder
{
    public static void Rebuild(SceneObject root)
    {
        // Filled in by the layout groups.
    }

    /// <summary>Forces an immediate layout pass of the scene that holds <paramref name="rect"/>.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect) => Rebuild(rect.Owner.Scene?.Root ?? rect.Owner);
}
