namespace Quillrun;

/// <summary>The timer on show, as the command entry drives it; each call is given its input's timestamp.</summary>
public interface ITimerControls
{
    void PressTouchArea(long timestampNs);
    void ReleaseTouchArea(long timestampNs);
    bool Skip(long timestampNs);
    bool Unsplit(long timestampNs);
    bool PauseOrResume(long timestampNs);
    bool Reset(long timestampNs);

    /// <summary>Performs <paramref name="action"/> when the menu offers it now; a press under way is dropped.</summary>
    bool PerformIfOffered(ButtonAction action, long timestampNs);
}
