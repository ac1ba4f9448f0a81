/*
 * Folds a body open and shut under its header, keeping the body's active state, the arrow's angle
 * and _isExpanded in step. Showing or hiding the whole panel is separate: Hide leaves _isExpanded
 * as it is, so a panel hidden while open still counts as expanded.
 */
using Quillrun.Engine;

namespace Quillrun;

/// <summary>A panel under a row's main line: a header button with an arrow, and a body that folds open and shut.</summary>
public sealed class ExpandingPanel : Behaviour
{
    public const float OpenAngle = 90;
    public const float ShutAngle = 180;

    public SceneObject BodyPanel = null!;
    public SceneObject ArrowImage = null!;

    private bool _isExpanded;

    public bool IsExpanded => _isExpanded;

    protected override void Awake()
    {
        // Sets all three parts directly, since Collapse would return early while _isExpanded is
        // false.
        _isExpanded = false;
        BodyPanel.SetActive(false);
        ArrowImage.Transform.LocalRotation = ShutAngle;
    }

    public void Expand()
    {
        BodyPanel.SetActive(true);
        _isExpanded = true;
        ArrowImage.Transform.LocalRotation = OpenAngle;
    }

    public void Collapse()
    {
        if (!_isExpanded) return;
        BodyPanel.SetActive(false);
        _isExpanded = false;
        ArrowImage.Transform.LocalRotation = ShutAngle;
    }

    public void OnClickHeaderButton()
    {
        if (_isExpanded) Collapse();
        else Expand();
    }

    public void Show() => Owner.SetActive(true);

    public void Hide() => Owner.SetActive(false);

    public bool IsVisible() => Owner.ActiveSelf;
}
