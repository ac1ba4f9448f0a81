using Quillrun.Engine;

namespace Quillrun;

/// <summary>The strip that stands in for the device's status bar under the status-bar height setting.</summary>
public static class StatusBarLayout
{
    public static SceneObject Build(SceneObject parent)
    {
        var bar = Ui.TopStrip(parent, "StatusBarPanel", Theme.StatusBarHeight);
        Ui.Fill(bar, Theme.StatusBar);
        Ui.Fill(Ui.BottomStrip(bar, "Divider", Theme.Separator), Theme.Divider);
        return bar;
    }
}
