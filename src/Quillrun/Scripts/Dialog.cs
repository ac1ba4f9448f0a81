using Quillrun.Engine;

namespace Quillrun;

/// <summary>Base of every modal overlay; the screen manager hands the back key to the top one.</summary>
public abstract class Dialog : Behaviour
{
    public abstract void OnClickAndroidBackButton();

    private readonly KeyFocus _keyFocus = new();

    /// <summary>A key event while the dialog is the top one; true when it used it. The arrows and Tab walk its controls, Enter uses one.</summary>
    public virtual bool OnKey(KeyInput key) => _keyFocus.OnKey(key, KeyFocus.ControlsIn(Owner));

    /// <summary>Leaves the dialog stack and the scene; a dialog is used once.</summary>
    protected virtual void Close()
    {
        this.Services().Screens.DeregisterAlertDialog(this);
        Owner.Destroy();
    }
}
