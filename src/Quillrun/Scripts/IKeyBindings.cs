namespace Quillrun;

/// <summary>
/// Which key performs which timer action, where a host has keys to bind (a desktop): kept by the
/// host, shown and changed on the settings screen.
/// </summary>
public interface IKeyBindings
{
    /// <summary>The name of the key bound to <paramref name="action"/>, or an empty text when none is.</summary>
    string KeyName(KeyAction action);

    /// <summary>Takes the next key pressed as the binding of <paramref name="action"/>; Escape cancels. <paramref name="done"/> runs in a frame.</summary>
    void CaptureKey(KeyAction action, Action<BindResult, KeyAction> done);

    /// <summary>Stops a capture under way without a result.</summary>
    void CancelCapture();

    void ResetKeys();

    /// <summary>What a reset (by a key or the menu) does with new bests: ask, save them, or drop them.</summary>
    ResetWithBests ResetWithBests { get; set; }
}
