using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>The small building blocks every screen layout is made of.</summary>
public static class Ui
{
    public static SceneObject Child(SceneObject parent, string name) => new(name, parent);

    /// <summary>Gives <paramref name="obj"/> one height in a layout group, neither more nor less.</summary>
    public static void FixedHeight(SceneObject obj, float height)
    {
        var element = obj.AddComponent<LayoutElement>();
        element.MinHeight = element.PreferredHeight = height;
    }

    /// <summary>A child that fills its parent, inset by the given margins.</summary>
    public static SceneObject Stretched(SceneObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var obj = Child(parent, name);
        obj.Transform.Stretch(left, bottom, right, top);
        return obj;
    }

    /// <summary>A full-width strip along the top edge of the parent.</summary>
    public static SceneObject TopStrip(SceneObject parent, string name, float height)
    {
        var obj = Child(parent, name);
        obj.Transform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0, -height), Vector2.Zero);
        return obj;
    }

    /// <summary>A full-width strip along the bottom edge of the parent.</summary>
    public static SceneObject BottomStrip(SceneObject parent, string name, float height)
    {
        var obj = Child(parent, name);
        obj.Transform.Set(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, height));
        return obj;
    }

    /// <summary>A box of a fixed size at an anchor point of the parent, offset from it.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var obj = Child(parent, name);
        var t = obj.Transform;
        t.Pivot = anchor;
        t.Set(anchor, anchor, offset - size * anchor, offset + size * (Vector2.One - anchor));
        return obj;
    }

    public static Image AddImage(SceneObject obj, Color color, Sprite? sprite = null)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A plain coloured rectangle that lets the pointer through.</summary>
    public static Image Fill(SceneObject obj, Color color)
    {
        var image = AddImage(obj, color);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Clips what <paramref name="obj"/> draws to its rectangle, so a long single line stops at its edge.</summary>
    public static SceneObject Clipped(SceneObject obj)
    {
        // Before any graphic of the object, so that the object's own text is clipped too.
        obj.AddComponent<RectMask>();
        return obj;
    }

    /// <summary>
    /// How far a time may shrink below its size: a big figure keeps more than enough at 40 %, body
    /// text stops at 55 % to stay readable in the compact window.
    /// </summary>
    public const float FigureShrink = 0.4f, BodyShrink = 0.55f;

    /// <summary>A name too long for its box shrinks this far before it is cut: its end is what tells two segments apart.</summary>
    public const float NameShrink = 0.75f;

    /// <summary>
    /// Makes <paramref name="text"/> a time: equal-width digits, and a time too long for its box
    /// (a run of many hours, milliseconds in the symbol layout) drawn smaller so that it stays whole.
    /// </summary>
    public static Text AsTime(Text text, float shrink = BodyShrink)
    {
        text.TabularDigits = true;
        text.MinFontSize = text.FontSize * shrink;
        return text;
    }

    public static Text AddText(SceneObject obj, float size, Color color, TextAlignment alignment = TextAlignment.MiddleLeft, FontStyle style = FontStyle.Normal)
    {
        var text = obj.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.FontStyle = style;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A label whose text comes from the language tables.</summary>
    public static Text Localised(Text text, string key)
    {
        text.Owner.AddComponent(new LocalisedText { TextTag = key });
        return text;
    }

    /// <summary>A button covering <paramref name="obj"/>, tinted when pressed.</summary>
    public static Button AddButton(SceneObject obj, Image target, Action onClick)
    {
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = target;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>Tints for a button without a face of its own: invisible at rest, a light veil under the pointer.</summary>
    private static readonly ColorBlock Veil = new(Color.Clear, Color.White.WithAlpha(0.06f), Color.White.WithAlpha(0.14f), Color.Clear);

    /// <summary>A button over the whole of <paramref name="obj"/> that shows only as a veil while pointed at or pressed.</summary>
    /// <summary>An accent bar along the bottom of <paramref name="obj"/>, shown while the keys have the focus on it.</summary>
    public static SceneObject FocusMark(SceneObject obj, bool shown = false)
    {
        var mark = Child(obj, ChildNames.FocusMark);
        mark.Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(Theme.Margin, 0), new Vector2(-Theme.Margin, Theme.FocusMarkHeight));
        Fill(mark, Theme.Accent);
        mark.SetActive(shown);
        return mark;
    }

    public static Button VeilButton(SceneObject obj, Action? onClick, float cornerRadius = 0)
    {
        var veil = AddImage(obj, Color.White);
        veil.CornerRadius = cornerRadius;
        var button = obj.AddComponent<Button>();
        button.Colors = Veil;
        button.TargetGraphic = veil;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A square touch target with a centred white icon.</summary>
    public static Button IconButton(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Sprite icon, Action onClick)
    {
        var obj = Box(parent, name, anchor, new Vector2(Theme.TouchTarget), offset);
        var button = VeilButton(obj, onClick, Theme.TouchTarget / 2);
        var glyph = Box(obj, "Icon", new Vector2(0.5f), new Vector2(Theme.IconSize));
        AddImage(glyph, Theme.PrimaryText, icon).RaycastTarget = false;
        return button;
    }
}
