using Quillrun.Engine;

namespace Quillrun;

/// <summary>A single-line text field: a dark well with the typed text in it.</summary>
public static class InputFieldLayout
{
    public static InputField Build(SceneObject obj)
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
        return field;
    }
}
