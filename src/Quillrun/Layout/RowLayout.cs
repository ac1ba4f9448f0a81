using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>The parts every list row is made of: the band, its icon, and its texts beside the icon.</summary>
public static class RowLayout
{
    private const float TextLeft = Theme.Margin + Theme.IconSize + Theme.Margin;

    /// <summary>Makes <paramref name="row"/> a band of the row colour; with a tap action it is a button.</summary>
    public static void Band(SceneObject row, Action? onClick = null, float height = Theme.RowHeight)
    {
        var background = Ui.AddImage(row, Theme.Row);
        Ui.FixedHeight(row, height);
        if (onClick is not null) Ui.AddButton(row, background, onClick);
    }

    public static Image Icon(SceneObject row)
    {
        var icon = Ui.Box(row, "IconImage", new Vector2(0, 0.5f), new Vector2(Theme.IconSize), new Vector2(Theme.Margin, 0));
        var image = Ui.AddImage(icon, Color.White);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A text beside the icon; <paramref name="line"/> -1 is the upper line, 1 the lower, 0 the whole height.</summary>
    public static Text Label(SceneObject row, string name, int line, float size, Color color, float right = Theme.Margin)
    {
        var (bottom, top) = line switch { -1 => (74f, 14f), 1 => (18f, 90f), _ => (0f, 0f) };
        var obj = Ui.Stretched(row, name, TextLeft, bottom, right, top);
        var text = Ui.AddText(Ui.Clipped(obj), size, color);
        text.MinFontSize = size * Ui.NameShrink;
        text.Ellipsis = true;
        return text;
    }

    /// <summary>A right-aligned text in a column of <paramref name="width"/> at the row's right edge.</summary>
    public static Text RightLabel(SceneObject row, string name, float width, float size, Color color)
    {
        var obj = Ui.Child(row, name);
        obj.Transform.Set(new Vector2(1, 0), Vector2.One, new Vector2(-Theme.Margin - width, 0), new Vector2(-Theme.Margin, 0));
        return Ui.AsTime(Ui.AddText(obj, size, color, TextAlignment.MiddleRight));
    }

    /// <summary>A right-hand column that takes only the width its text needs, up to <paramref name="maxWidth"/>; <paramref name="beside"/> take the rest.</summary>
    public static Text FittedRightLabel(SceneObject row, string name, float maxWidth, float size, Color color, params Text[] beside)
    {
        var column = RightLabel(row, name, maxWidth, size, color);
        var fit = row.AddComponent<ColumnFit>();
        fit.Column = column;
        fit.MaxWidth = maxWidth;
        fit.Beside.AddRange(beside);
        return column;
    }

    /// <summary>A text field on the row, beside the icon.</summary>
    public static InputField NameField(SceneObject row, float right)
    {
        var obj = Ui.Stretched(row, "NameInputField", TextLeft, 70, right, 14);
        return InputFieldLayout.Build(obj);
    }
}
