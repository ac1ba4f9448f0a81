using Quillrun.Engine;

namespace Quillrun;

/// <summary>What the list screens' keyboard shortcuts ask of the screen manager.</summary>
public partial class ScreenManager
{
    /// <summary>True while an alert, a picker, the icon picker or the activity overlay covers the showing screen.</summary>
    public bool IsListCovered => ActivityFilter.ActiveSelf || _dialogs.Count > 0 || IconPicker.IsShowing;

    /// <summary>
    /// The arrows, PageUp, PageDown, Home and End scroll what is in front: the top dialog's scrolling
    /// part, else the showing screen's list. A field being edited keeps them for its text.
    /// </summary>
    private void PollScrollKeys()
    {
        var events = Player.Events;
        if (ActivityFilter.ActiveSelf || IconPicker.IsShowing || events.Focused?.GetComponent<InputField>() is not null) return;
        var front = _dialogs.Count > 0 ? _dialogs[^1].Owner : ScreenPanels[_curScreen].Owner;
        // An open option list lies over everything, outside the dialogs.
        if (Player.Root.FindChild("Dropdown List") is { ActiveSelf: true }) return;
        FrontScrollView(front)?.ScrollByKeys(events);
    }

    private static ScrollRect? FrontScrollView(SceneObject front)
    {
        foreach (var scroll in front.GetComponentsInChildren<ScrollRect>())
            if (scroll.IsActiveAndEnabled && scroll.Content is not null) return scroll;
        return null;
    }
}
