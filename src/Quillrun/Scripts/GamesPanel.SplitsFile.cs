using Quillrun.Engine;

namespace Quillrun;

/// <summary>The games screen's import button for splits files, shown while the list is not being edited.</summary>
public sealed partial class GamesPanel
{
    public SceneObject ImportButton = null!;

    protected override void Update()
    {
        base.Update();
        // Every way into editing hides the back button, and every way out shows it again.
        if (ImportButton.ActiveSelf != BackButton.ActiveSelf) ImportButton.SetActive(BackButton.ActiveSelf);
    }
}
