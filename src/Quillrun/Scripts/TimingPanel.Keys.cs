namespace Quillrun;

/// <summary>
/// The timer's entry points for the command entry (<see cref="TimerCommands"/>), which every key,
/// global key and other program goes through: Space is the touch area (down a press, up its
/// release), the other commands perform the menu's actions where the state offers them. Each takes
/// the timestamp of its input.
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
    public bool PerformIfOffered(ButtonAction action, long timestampNs)
    {
        if (!_buttonList.Any(b => b.ButtonAction == action) || Run.IgnoresPresses()) return false;
        Run.DropPress();
        _pressIsKey = false;
        OnButtonPress(action, timestampNs);
        return true;
    }
}
