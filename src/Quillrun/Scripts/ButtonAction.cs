namespace Quillrun;

/// <summary>The actions of the timer's menu.</summary>
public enum ButtonAction
{
    Start = 0,
    Split = 1,
    Pause = 2,
    Unsplit = 3,
    Reset = 4,
    Resume = 5,
    Save = 6,
    Finish = 7,
    Discard = 8,
    Skip = 9,
}
