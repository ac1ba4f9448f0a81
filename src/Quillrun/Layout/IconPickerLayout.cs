using Quillrun.Engine;

namespace Quillrun;

/// <summary>The icon picker overlay; its pages of icons come with the icon picker itself.</summary>
public static class IconPickerLayout
{
    public static IconPicker Build(SceneObject parent)
    {
        var overlay = Ui.Stretched(parent, "IconPicker");
        Ui.AddImage(overlay, Theme.Background);
        return overlay.AddComponent<IconPicker>();
    }
}
