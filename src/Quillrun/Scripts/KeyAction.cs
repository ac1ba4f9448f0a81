namespace Quillrun;

/// <summary>The timer actions a key can be bound to; the touch area acts on both the press and the release.</summary>
public enum KeyAction
{
    TouchArea = 0,
    Split = 1,
    Skip = 2,
    Unsplit = 3,
    PauseResume = 4,
    Reset = 5,
    UndoReset = 6,
}

/// <summary>How an attempt to bind a key ended.</summary>
public enum BindResult
{
    Bound = 0,
    Cancelled = 1,

    /// <summary>The key is already bound to another action; nothing changed.</summary>
    Taken = 2,
}
