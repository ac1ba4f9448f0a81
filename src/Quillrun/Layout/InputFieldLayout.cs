using Quillrun.Engine;

namespace Quillrun;

/// <summary>A single-line text field: a dark well with the typed text in it.</summary>
public static class InputFieldLayout
{
    /// <param name="placeholderKey">The key of a grey hint shown while the field is empty, if any.</param>
    public static InputField Build(SceneObject obj, string? placeholderKey = null)
    {
        var well = Ui.AddImage(obj, Theme.Background);
        well.CornerRadius = 8;
        // Outside an edit the field shows all of its text; the mask keeps a long name inside the well.
        var area = Ui.Stretched(obj, "TextArea", 16, 0, 16, 0);
        area.AddComponent<RectMask>();
        var textObj = Ui.Stretched(area, "Text");
        var text = Ui.AddText(textObj, Theme.BodySize, Theme.PrimaryText);
        var field = obj.AddComponent<InputField>();
        field.TextComponent = text;
        field.TargetGraphic = well;
        field.CaretColor = Theme.Caret;
        field.SelectionColor = Theme.Selection;
        if (placeholderKey is not null)
        {
            var hint = Ui.AddText(Ui.Stretched(area, "Placeholder"), Theme.BodySize, Theme.SecondaryText.WithAlpha(0.45f));
            hint.Ellipsis = true;
            field.Placeholder = Ui.Localised(hint, placeholderKey);
        }
        return field;
    }
}
