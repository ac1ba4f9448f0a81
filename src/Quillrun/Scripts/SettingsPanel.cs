namespace Quillrun;

/// <summary>The settings screen, reached from the games screen's back button.</summary>
public sealed class SettingsPanel : ScreenPanel
{
    /// <summary>The back key does nothing here; the screen's own back button leaves it.</summary>
    public override void OnClickAndroidBackButton() { }
}
