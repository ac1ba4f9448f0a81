using Quillrun.Engine;

namespace Quillrun;

/// <summary>A single-line text field: a dark well with the typed text in it.</summary>
public static class InputFieldLayout
{
    public static InputField Build(SceneObject obj)
    {
        var well = Ui.AddImage(obj, Theme.Background);
        well.CornerRadius = 8;
        var textObj = Ui.Stretched(obj, "Text", 16, 0, 16, 0);
        var text = Ui.AddText(textObj, Theme.BodySize, Theme.PrimaryText);
        var field = obj.AddComponent<InputField>();
        field.TextComponent = text;
        field.TargetGraphic = well;
        return field;
    }
}
