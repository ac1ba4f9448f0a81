using Quillrun.Engine;

namespace Quillrun;

/// <summary>The settings screen: for now its title bar, whose back button returns to the games screen.</summary>
public static class SettingsScreenLayout
{
    public static SettingsPanel Build(SceneObject parent)
    {
        var screen = Ui.Child(parent, "SettingsPanel");
        screen.Transform.Stretch();
        Ui.AddImage(screen, Theme.Background);
        var panel = screen.AddComponent<SettingsPanel>();
        var bar = ListFrameLayout.TitleBar(screen, FrameIcons.Back, () => ScreenManager.Instance!.OnClickBackButton(), out _);
        Ui.Localised(ListFrameLayout.Title(bar, withSubtitle: false), "SETTINGS_TITLE");
        return panel;
    }
}
