namespace Quillrun;

/// <summary>What a change of the run was, as <see cref="RunCore.Changed"/> tells its listeners.</summary>
public enum RunChange
{
    /// <summary>The run is back at Ready with no times: a new category, a reset, a discard or the end of a save.</summary>
    Reset = 0,
    Started = 1,
    /// <summary>The run time passed zero: the start offset is over and splitting is offered.</summary>
    OffsetCompleted = 2,
    Split = 3,
    Skipped = 4,
    Unsplit = 5,
    Paused = 6,
    Resumed = 7,
    Finished = 8,
    /// <summary>The run was written into the category's records.</summary>
    Saved = 9,
    /// <summary>The run a reset threw away is back, as it stood.</summary>
    ResetUndone = 10,
    /// <summary>A run lost when the app ended was taken up again from the history: its times, its clock going on.</summary>
    Restored = 11,
}
