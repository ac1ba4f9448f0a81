using Quillrun.Engine;

namespace Quillrun;

/// <summary>The settings screen, reached from the games screen's back button.</summary>
public sealed class SettingsPanel : Behaviour
{
    public void Show()
    {
        Owner.SetActive(true);
        ScreenManager.Instance!.ResizePanel(Owner);
    }

    public void Hide() => Owner.SetActive(false);

    /// <summary>The back key does nothing here; the screen's own back button leaves it.</summary>
    public void OnClickAndroidBackButton() { }
}
