namespace Quillrun;

/// <summary>Where a press on the timer's touch area stands.</summary>
public enum ButtonMenuState
{
    NoSelection = 0,
    WaitingForTimeout = 1,
    TimeoutComplete = 2,
}
