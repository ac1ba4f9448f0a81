using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The keyboard's place among a screen's controls: Up, Down, Tab and Shift+Tab move it over the
/// controls that can act now, in the order they are laid out; Enter or Space acts as a click would
/// (a switch flips, a dropdown opens, a button clicks). The control it is on carries the focus mark.
/// </summary>
public sealed class KeyFocus
{
    private Selectable? _on;

    public Selectable? On => _on;

    /// <summary>Handles a key among <paramref name="controls"/>; true when it was one of the focus's keys.</summary>
    public bool OnKey(KeyInput key, IReadOnlyList<Selectable> controls)
    {
        if (!key.Down || controls.Count == 0) return false;
        var step = key.Key switch
        {
            Key.Down => 1,
            Key.Up => -1,
            Key.Tab => key.Modifiers.HasFlag(KeyModifiers.Shift) ? -1 : 1,
            _ => 0,
        };
        if (step != 0)
        {
            var at = _on is null ? -1 : IndexOf(controls, _on);
            Move(at < 0 ? (step > 0 ? controls[0] : controls[^1]) : controls[(at + step + controls.Count) % controls.Count]);
            return true;
        }
        if (key.Key is not (Key.Enter or Key.Space) || key.Repeat || _on is null || IndexOf(controls, _on) < 0) return false;
        Activate(_on);
        return true;
    }

    /// <summary>Takes the mark off; the next arrow starts from the first control again.</summary>
    public void Clear()
    {
        if (_on is not null && !_on.Owner.IsDestroyed) Mark(_on)?.SetActive(false);
        _on = null;
    }

    private void Move(Selectable to)
    {
        Clear();
        _on = to;
        (Mark(to) ?? Ui.FocusMark(to.Owner)).SetActive(true);
        to.Owner.Scene?.Player?.LayoutNow();
        for (var o = to.Owner.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<ScrollRect>() is { Content: not null } scroll)
            {
                scroll.ScrollToShow(to.Owner.Transform);
                break;
            }
    }

    private static SceneObject? Mark(Selectable control) => control.Owner.FindChild(ChildNames.FocusMark);

    private static int IndexOf(IReadOnlyList<Selectable> controls, Selectable control)
    {
        for (var i = 0; i < controls.Count; i++)
            if (controls[i] == control) return i;
        return -1;
    }

    private static void Activate(Selectable control)
    {
        switch (control)
        {
            case Toggle toggle: toggle.IsOn = !toggle.IsOn; break;
            case Dropdown dropdown: dropdown.Show(); break;
            case Button button: button.OnClick.Invoke(); break;
        }
    }

    /// <summary>The controls under <paramref name="root"/> that can act now, top to bottom as laid out.</summary>
    public static List<Selectable> ControlsIn(SceneObject root) =>
        root.GetComponentsInChildren<Selectable>()
            .Where(s => s.IsActiveAndEnabled && s.Interactable && s is Toggle or Dropdown or Button)
            .OrderByDescending(s => s.Owner.Transform.WorldRect.YMax)
            .ThenBy(s => s.Owner.Transform.WorldRect.XMin)
            .ToList();
}
