using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The editing rows of the games and categories screens: a main line (icon button, name field with a
/// line of facts under it, look-up, reorder and delete) above the row's folding panels.
/// </summary>
public static class EditRowLayout
{
    /// <summary>Room kept free at the right edge of an editing row for its delete button.</summary>
    public const float DeleteSpace = Theme.TouchTarget + Theme.Margin;

    /// <summary>Height of the main line: two small targets stacked, the reorder arrows.</summary>
    public const float MainLine = 2 * SmallTarget;

    /// <summary>A touch target in the row's button column, at least the 96 units a finger needs.</summary>
    public const float SmallTarget = 104;

    /// <summary>Left edge of everything beside the icon: the name, the panels' headers and their captions.</summary>
    public const float TextLeft = Theme.Margin + Theme.IconSize + Theme.Margin;

    /// <summary>The look-up, reorder and delete columns at the right of the main line.</summary>
    private const float ButtonsWidth = 3 * SmallTarget + Theme.Margin / 4;

    public static void DeleteButton(SceneObject row, Action onClick) =>
        Ui.IconButton(row, "DeleteButton", new Vector2(1, 0.5f), new Vector2(-Theme.Margin / 2, 0), FrameIcons.Delete, onClick);

    /// <summary>Makes <paramref name="row"/> a band that stacks its main line and panels; returns the main line.</summary>
    public static SceneObject Row(SceneObject row)
    {
        Ui.AddImage(row, Theme.Row);
        var column = row.AddComponent<VerticalLayoutGroup>();
        column.ChildControlHeight = true;
        column.ChildControlWidth = true;
        var line = Ui.Child(row, "MainLine");
        Ui.FixedHeight(line, MainLine);
        return line;
    }

    /// <summary>The icon at the left as a button that opens the icon picker.</summary>
    public static Image IconButton(SceneObject line, Action onClick)
    {
        var obj = Ui.Child(line, "IconButton");
        obj.Transform.Set(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(TextLeft - Theme.Margin / 2, 0));
        Ui.VeilButton(obj, onClick);
        var icon = Ui.Box(obj, "IconImage", new Vector2(0, 0.5f), new Vector2(Theme.IconSize), new Vector2(Theme.Margin, 0));
        var image = Ui.AddImage(icon, Color.White);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The name field on the upper half of the main line.</summary>
    public static InputField NameField(SceneObject line, string placeholderKey)
    {
        var obj = Ui.Stretched(line, "NameInputField", TextLeft, MainLine - 28 - 88, ButtonsWidth + Theme.Margin / 2, 28);
        var field = InputFieldLayout.Build(obj, placeholderKey);
        field.CharacterLimit = ListTexts.MaxNameLength;
        return field;
    }

    /// <summary>Room between a fact text's right end and the main line's right edge: the end of the name field, less a little.</summary>
    private const float FactRight = ButtonsWidth + Theme.Margin / 2 + 16;

    /// <summary>A text on the lower half of the main line, under the name field.</summary>
    public static Text FactText(SceneObject line, string name)
    {
        var obj = Ui.Stretched(line, name, TextLeft + 16, 16, FactRight, MainLine - 88);
        var text = Ui.AddText(Ui.Clipped(obj), Theme.SmallSize, Theme.SecondaryText);
        text.Ellipsis = true;
        return text;
    }

    /// <summary>
    /// A right-aligned fact that ends where the name field ends, as wide as its text up to
    /// <paramref name="maxWidth"/>; the facts <paramref name="beside"/> it end before it.
    /// </summary>
    public static Text RightFactText(SceneObject line, string name, float maxWidth, Color color, params Text[] beside)
    {
        var obj = Ui.Child(line, name);
        obj.Transform.Set(new Vector2(1, 0), Vector2.One, new Vector2(-FactRight - maxWidth, 16), new Vector2(-FactRight, -(MainLine - 88)));
        var text = Ui.AddText(obj, Theme.SmallSize, color, TextAlignment.MiddleRight);
        text.TabularDigits = true;
        var fit = line.AddComponent<ColumnFit>();
        fit.Column = text;
        fit.MaxWidth = maxWidth;
        fit.RightInset = FactRight;
        fit.Beside.AddRange(beside);
        return text;
    }

    /// <summary>Look-up, up and down stacked, and delete, from left to right at the right end of the main line.</summary>
    public static (Button Lookup, ReorderButton Up, ReorderButton Down) Buttons(SceneObject line, string lookupName, Action onLookup, Action onDelete)
    {
        var (up, down) = MovesAndDelete(line, onDelete);
        var lookup = GlyphButton(line, lookupName, new Vector2(1, 0.5f), new Vector2(-Theme.Margin / 4 - 2 * SmallTarget, 0), FrameIcons.Lookup, onLookup);
        return (lookup, up, down);
    }

    /// <summary>Up and down stacked, and delete, at the right end of the main line.</summary>
    public static (ReorderButton Up, ReorderButton Down) MovesAndDelete(SceneObject line, Action onDelete)
    {
        var right = -Theme.Margin / 4;
        GlyphButton(line, "DeleteButton", new Vector2(1, 0.5f), new Vector2(right, 0), FrameIcons.Delete, onDelete);
        return (Reorder(line, "UpButton", true, new Vector2(right - SmallTarget, 0)), Reorder(line, "DownButton", false, new Vector2(right - SmallTarget, 0)));
    }

    private static ReorderButton Reorder(SceneObject line, string name, bool isUp, Vector2 offset)
    {
        var anchor = new Vector2(1, isUp ? 1 : 0);
        GlyphButton(line, name, anchor, offset, isUp ? FrameIcons.Up : FrameIcons.Down, null);
        var button = line.FindChild(name)!.AddComponent<ReorderButton>();
        button.IsUpButton = isUp;
        return button;
    }

    /// <summary>Tints of a glyph that is itself the button: white at rest, the accent under the pointer, faint when it cannot act.</summary>
    private static readonly ColorBlock GlyphTints = new(Color.White, Theme.Accent, Theme.Accent, Color.White.WithAlpha(0.2f));

    /// <summary>A small square button whose glyph shows its state.</summary>
    public static Button GlyphButton(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Sprite icon, Action? onClick)
    {
        var obj = Ui.Box(parent, name, anchor, new Vector2(SmallTarget), offset);
        Ui.AddImage(obj, Color.Clear); // the whole square takes the press, not only the glyph's ink
        var glyph = Ui.Box(obj, "Icon", new Vector2(0.5f), new Vector2(64));
        var image = Ui.AddImage(glyph, Theme.PrimaryText, icon);
        image.RaycastTarget = false;
        var button = obj.AddComponent<Button>();
        button.Colors = GlyphTints;
        button.TargetGraphic = image;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }
}
