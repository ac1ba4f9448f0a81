using Quillrun.Engine;

namespace Quillrun;

/// <summary>The timer's entry points for keys from outside the scene's own key handling, each given the key's timestamp.</summary>
public interface ITimerControls
{
    void PressTouchArea(long timestampNs);
    void ReleaseTouchArea(long timestampNs);
    bool Skip(long timestampNs);
    bool Unsplit(long timestampNs);
    bool PauseOrResume(long timestampNs);
    bool Reset(long timestampNs);
}

/// <summary>
/// Where the desktop's bound keys (heard even while another window has the focus) reach the timer:
/// the timing panel registers itself while it is on show, and keys act only while nothing covers it.
/// </summary>
public static class TimerKeys
{
    public static ITimerControls? Current { get; set; }

    /// <summary>Performs a bound key's press or release; false when no timer is there to take it.</summary>
    public static bool Perform(KeyAction action, bool down, long timestampNs)
    {
        if (Current is not { } timer || ScreenManager.Instance is not { IsListCovered: false }) return false;
        var t = timestampNs;
        switch (action)
        {
            case KeyAction.TouchArea when down: timer.PressTouchArea(t); break;
            case KeyAction.TouchArea: timer.ReleaseTouchArea(t); break;
            case KeyAction.Split when down:
                timer.PressTouchArea(t);
                timer.ReleaseTouchArea(t);
                break;
            case KeyAction.Skip when down: timer.Skip(t); break;
            case KeyAction.Unsplit when down: timer.Unsplit(t); break;
            case KeyAction.PauseResume when down: timer.PauseOrResume(t); break;
            case KeyAction.Reset when down: timer.Reset(t); break;
        }
        return true;
    }
}
