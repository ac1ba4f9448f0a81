using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>Parts of the editing rows shared by the three list screens.</summary>
public static class EditRowLayout
{
    /// <summary>Room kept free at the right edge of an editing row for its delete button.</summary>
    public const float DeleteSpace = Theme.TouchTarget + Theme.Margin;

    /// <summary>The row's icon as a button that opens the icon picker.</summary>
    public static Image IconButton(SceneObject row, Action onClick)
    {
        var image = RowLayout.Icon(row);
        image.RaycastTarget = true;
        Ui.AddButton(image.Owner, image, onClick);
        return image;
    }

    public static void DeleteButton(SceneObject row, Action onClick) =>
        Ui.IconButton(row, "DeleteButton", new Vector2(1, 0.5f), new Vector2(-Theme.Margin / 2, 0), FrameIcons.Delete, onClick);
}
