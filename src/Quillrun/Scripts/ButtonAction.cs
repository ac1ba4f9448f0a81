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
    /// <summary>Brings back the run the last reset threw away (offered for a while after it).</summary>
    UndoReset = 10,
    /// <summary>Steps to the next comparison, as key C does; the run itself is left as it is.</summary>
    NextComparison = 11,
}
