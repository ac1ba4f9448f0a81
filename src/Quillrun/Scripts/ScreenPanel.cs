using Quillrun.Engine;

namespace Quillrun;

/// <summary>A whole screen of the app: the screen manager shows one at a time and hands it the back key.</summary>
public abstract class ScreenPanel : Behaviour
{
    protected ScreenManager Manager => this.Services().Screens;

    public void Show()
    {
        Owner.SetActive(true);
        OnShow();
        Manager.ResizePanel(Owner);
    }

    public void Hide() => Owner.SetActive(false);

    /// <summary>Fills the screen as it appears, before it is fitted to the display.</summary>
    protected virtual void OnShow() { }

    public abstract void OnClickAndroidBackButton();

    /// <summary>A key of the frame that nothing above the screen took; true when the screen used it.</summary>
    public virtual bool OnKey(KeyInput key) => false;
}
