namespace Quillrun.Engine;

/// <summary>The timer actions a key can be bound to; the touch area acts on both the press and the release.</summary>
public enum KeyAction
{
    TouchArea = 0,
    Split = 1,
    Skip = 2,
    Unsplit = 3,
    PauseResume = 4,
    Reset = 5,
}

/// <summary>How an attempt to bind a key ended.</summary>
public enum BindResult
{
    Bound = 0,
    Cancelled = 1,

    /// <summary>The key is already bound to another action; nothing changed.</summary>
    Taken = 2,
}

/// <summary>
/// What only a desktop has: keys heard while another window has the focus, their bindings and the
/// window's options. Kept by the host in its own settings file, apart from the user data.
/// </summary>
public interface IDesktopOptions
{
    /// <summary>Null when keys can be heard from other windows here; else why not, for the user.</summary>
    string? GlobalKeysProblem { get; }

    bool GlobalKeys { get; set; }
    bool AlwaysOnTop { get; set; }

    /// <summary>The narrow window for a corner of the screen beside the game, instead of the usual one.</summary>
    bool Compact { get; set; }

    /// <summary>The name of the key bound to <paramref name="action"/>, or an empty text when none is.</summary>
    string KeyName(KeyAction action);

    /// <summary>Takes the next key pressed as the binding of <paramref name="action"/>; Escape cancels. <paramref name="done"/> runs in a frame.</summary>
    void CaptureKey(KeyAction action, Action<BindResult, KeyAction> done);

    /// <summary>Stops a capture under way without a result.</summary>
    void CancelCapture();

    void ResetKeys();

    /// <summary>Forgets every desktop setting (keys, window options, the window's place), as deleting all data does.</summary>
    void ResetAll();
}
