using Quillrun.Engine;

namespace Quillrun;

/// <summary>The overlay that lets the user choose an icon for a game, category or segment.</summary>
public sealed class IconPicker : Behaviour
{
    public bool IsShowing => Owner.ActiveSelf;

    public void Hide() => Owner.SetActive(false);

    public void OnClickAndroidBackButton() => Hide();
}
