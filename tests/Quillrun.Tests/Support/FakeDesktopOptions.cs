/*
 * Stands in for the desktop host's options, so that tests can drive key binding without a
 * keyboard. CaptureKey stores the action and its callback, and Press later plays the key and
 * reports the outcome through that callback. The other options are plain values that a test sets
 * or reads.
 */
using Quillrun.Engine;

namespace Quillrun.Tests.Support;

/// <summary>Desktop options held in memory: keys by name, a capture that the test finishes with <see cref="Press"/>.</summary>
public sealed class FakeDesktopOptions : IDesktopOptions, IKeyBindings, IRemoteOptions, IRunListOptions
{
    public static readonly IReadOnlyDictionary<KeyAction, string> Defaults = new Dictionary<KeyAction, string>
    {
        [KeyAction.TouchArea] = "Keypad 1", [KeyAction.Skip] = "Keypad 2", [KeyAction.Reset] = "Keypad 3",
        [KeyAction.Unsplit] = "Keypad 8", [KeyAction.PauseResume] = "Keypad 5", [KeyAction.UndoReset] = "Keypad 9",
    };

    /// <summary>
    /// A copy, so rebinding a key leaves the shared Defaults untouched for other tests.
    /// </summary>
    public readonly Dictionary<KeyAction, string> Keys = new(Defaults);
    private (KeyAction action, Action<BindResult, KeyAction> done)? _capture;

    public string? GlobalKeysProblem { get; set; }
    public bool GlobalKeys { get; set; }
    public bool AlwaysOnTop { get; set; }
    public bool Compact { get; set; }
    public ResetWithBests ResetWithBests { get; set; }
    public int TextSize { get; set; } = 100;
    public RunListSetup RunList { get; set; } = RunListSetup.Default;
    public bool Capturing => _capture is not null;
    public bool Control { get; set; }
    public int ControlPort { get; set; } = 16834;
    public bool AllowOtherComputers { get; set; }
    public bool Overlay { get; set; }
    public int OverlayPort { get; set; } = 16835;
    public int? FailedPort { get; set; }

    public string KeyName(KeyAction action) => Keys.GetValueOrDefault(action, "");
    /// <summary>
    /// A second call replaces a waiting capture without calling its callback.
    /// </summary>
    public void CaptureKey(KeyAction action, Action<BindResult, KeyAction> done) => _capture = (action, done);
    /// <summary>
    /// Drops the capture silently; pressing "Escape" is the way that reports Cancelled.
    /// </summary>
    public void CancelCapture() => _capture = null;
    public void ResetKeys()
    {
        Keys.Clear();
        foreach (var (action, key) in Defaults) Keys[action] = key;
    }

    public void ResetAll()
    {
        ResetKeys();
        GlobalKeys = AlwaysOnTop = Compact = false;
        TextSize = 100;
        RunList = RunListSetup.Default;
    }

    /// <summary>A key pressed while a capture waits; "Escape" cancels, a key another action has is refused.</summary>
    public void Press(string key)
    {
        var (action, done) = _capture ?? throw new InvalidOperationException("no capture under way");
        // Cleared before the callback runs, so the callback sees Capturing as false and may start
        // a new capture that isn't wiped afterwards.
        _capture = null;
        if (key == "Escape")
        {
            done(BindResult.Cancelled, action);
            return;
        }
        // Without a match FirstOrDefault gives a pair whose Value is null, which the pattern
        // rejects. With the defaults, "Keypad 2" pressed for Reset reports Taken with Skip, the
        // key's owner, while an action's own key binds again.
        if (Keys.FirstOrDefault(k => k.Value == key && k.Key != action) is { Value: not null } taken)
        {
            done(BindResult.Taken, taken.Key);
            return;
        }
        Keys[action] = key;
        done(BindResult.Bound, action);
    }
}
