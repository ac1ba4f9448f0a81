namespace Quillrun;

/// <summary>What any input source may ask of the timer through <see cref="TimerCommands.Perform"/>.</summary>
public enum TimerCommand
{
    /// <summary>The touch area goes down: a short press performs the base action, a hold opens the menu.</summary>
    Press = 0,
    /// <summary>The touch area's press is released.</summary>
    Release = 1,
    /// <summary>A press and its release at once: the base action (start, split, finish, resume or save).</summary>
    StartOrSplit = 2,
    Start = 3,
    /// <summary>Split, or Finish on the last segment.</summary>
    Split = 4,
    Skip = 5,
    Unsplit = 6,
    Pause = 7,
    Resume = 8,
    PauseOrResume = 9,
    /// <summary>Reset during a run, Discard once finished: both ask before records are lost.</summary>
    Reset = 10,
    Save = 11,
    /// <summary>Brings back the run the last reset threw away, while it may.</summary>
    UndoReset = 12,
}
