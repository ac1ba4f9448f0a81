using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The timer from the keyboard, and the entry points that the desktop's global keys call as well:
/// Space is the touch area (down a press, up its release), the letter keys perform the menu's
/// actions where the state offers them. Each takes the timestamp of its key event.
/// </summary>
public sealed partial class TimingPanel
{
    /// <summary>A press on the touch area, as a finger going down on it.</summary>
    public void PressTouchArea(long timestampNs)
    {
        if (_buttonList.Count == 0) return;
        _pressIsKey = true;
        OnPointerDownMenuButton(_buttonList[0], timestampNs);
    }

    /// <summary>The release of a press on the touch area, as a finger lifted on it.</summary>
    public void ReleaseTouchArea(long timestampNs)
    {
        if (_buttonList.Count == 0) return;
        var area = _buttonList[0];
        Log.Write(area.LabelText.Value + " OnPointerUpMenuButton");
        Release(GetScreenCoordinates(area.Owner).Center, timestampNs);
    }

    public bool Skip(long timestampNs) => PerformIfOffered(ButtonAction.Skip, timestampNs);

    public bool Unsplit(long timestampNs) => PerformIfOffered(ButtonAction.Unsplit, timestampNs);

    public bool PauseOrResume(long timestampNs) =>
        PerformIfOffered(ButtonAction.Pause, timestampNs) || PerformIfOffered(ButtonAction.Resume, timestampNs);

    /// <summary>Reset while running or paused, Discard once finished: both ask before records are lost.</summary>
    public bool Reset(long timestampNs) =>
        PerformIfOffered(ButtonAction.Reset, timestampNs) || PerformIfOffered(ButtonAction.Discard, timestampNs);

    /// <summary>Performs <paramref name="action"/> when the current menu holds it; a press under way is dropped.</summary>
    private bool PerformIfOffered(ButtonAction action, long timestampNs)
    {
        if (!_buttonList.Any(b => b.ButtonAction == action) || IgnoresPresses()) return false;
        _buttonMenuState = ButtonMenuState.NoSelection;
        _pressIsKey = false;
        OnButtonPress(action, timestampNs);
        return true;
    }

    /// <summary>Keys reach the timer only while nothing covers it.</summary>
    private void HandleKeys()
    {
        foreach (var key in Player.Events.KeyEvents)
        {
            if (Manager.IsListCovered) return;
            if (key.Repeat) continue;
            if (key.Key == Key.Space)
            {
                if (key.Down) PressTouchArea(key.TimestampNs);
                else ReleaseTouchArea(key.TimestampNs);
                continue;
            }
            if (!key.Down) continue;
            _ = key.Key switch
            {
                Key.S => Skip(key.TimestampNs),
                Key.Backspace => Unsplit(key.TimestampNs),
                Key.P => PauseOrResume(key.TimestampNs),
                Key.R => Reset(key.TimestampNs),
                _ => false,
            };
        }
    }
}
