using Quillrun.Desktop.Remote;
using Quillrun.Engine;
using SDL;
using static SDL.SDL3;

namespace Quillrun.Desktop;

/// <summary>
/// The desktop's own options over one window: bound keys heard through the global listener (or
/// through the window while it cannot listen), binding capture, always on top and the compact
/// window. Every change is saved to the desktop settings at once.
/// </summary>
internal sealed unsafe class DesktopOptions : IDesktopOptions, IKeyBindings, IRemoteOptions, IRunListOptions, IDisposable
{
    /// <summary>The compact window: the timer panel and a few segments, for a corner beside the game.</summary>
    public const int CompactWidth = WindowPlacement.MinWidth, CompactHeight = 560;

    private readonly SDL_Window* _window;
    private readonly DesktopSettings _settings;
    private readonly Player _player;
    private readonly GlobalKeyListener _listener;
    private (KeyAction action, Action<BindResult, KeyAction> done)? _capture;
    /// <summary>The key a capture took: its release is the capture's too, not the scene's.</summary>
    private SDL_Scancode? _capturedKey;
    /// <summary>
    /// The captured key whose press the listener has not heard yet: the loop may handle the window's
    /// press and release before the listener's copy, which is the capture's as well.
    /// </summary>
    private SDL_Scancode? _capturedUnheard;
    /// <summary>Keys whose press the listener heard for a capture: their releases are the capture's too.</summary>
    private readonly HashSet<SDL_Scancode> _heardForCapture = new();
    private readonly long[] _pumps = new long[64];
    private int _nextPump;

    public DesktopOptions(SDL_Window* window, DesktopSettings settings, Player player, string? videoDriver, Func<long> clock)
    {
        _window = window;
        (_settings, _player) = (settings, player);
        _listener = new GlobalKeyListener(videoDriver, clock, Heard);
        _player.Log.Write(_listener.Problem is null
            ? "global keys: listening to the X display's raw key events"
            : $"global keys cannot work: {_listener.Problem}");
        if (settings.AlwaysOnTop) SDL_SetWindowAlwaysOnTop(window, true);
        if (settings.Compact) SDL_SetWindowSize(window, CompactWidth, CompactHeight);
    }

    public string? GlobalKeysProblem => _listener.Problem is null ? null : "global keys need an X11 session";

    public bool GlobalKeys
    {
        get => _settings.GlobalKeys;
        set => Change(() => _settings.GlobalKeys = value);
    }

    public bool AlwaysOnTop
    {
        get => _settings.AlwaysOnTop;
        set
        {
            SDL_SetWindowAlwaysOnTop(_window, value);
            Change(() => _settings.AlwaysOnTop = value);
        }
    }

    public ResetWithBests ResetWithBests
    {
        get => _settings.ResetWithBests;
        set => Change(() => _settings.ResetWithBests = value);
    }

    public bool Compact
    {
        get => _settings.Compact;
        set
        {
            if (value == _settings.Compact) return;
            if (value)
            {
                _settings.Window = WindowPlacement.Current(_window) ?? _settings.Window;
                SDL_SetWindowSize(_window, CompactWidth, CompactHeight);
            }
            else if (_settings.Window is { } usual) SDL_SetWindowSize(_window, usual.Width, usual.Height);
            Change(() => _settings.Compact = value);
        }
    }

    /// <summary>Set by the host once the servers exist: a change of their settings applies at once.</summary>
    public RemoteServers? Servers { get; set; }

    public bool Control
    {
        get => _settings.Remote.Control;
        set => ChangeRemote(_settings.Remote with { Control = value });
    }

    public int ControlPort
    {
        get => _settings.Remote.ControlPort;
        set => ChangeRemote(_settings.Remote with { ControlPort = value });
    }

    public bool AllowOtherComputers
    {
        get => _settings.Remote.AllowOtherComputers;
        set => ChangeRemote(_settings.Remote with { AllowOtherComputers = value });
    }

    public bool Overlay
    {
        get => _settings.Remote.Overlay;
        set => ChangeRemote(_settings.Remote with { Overlay = value });
    }

    public int OverlayPort => _settings.Remote.OverlayPort;

    public int? FailedPort => Servers?.FailedPort;

    private void ChangeRemote(RemoteSettings remote)
    {
        if (remote == _settings.Remote) return;
        Change(() => _settings.Remote = remote);
        Servers?.Apply(remote);
    }

    public int TextSize
    {
        get => _settings.TextSize;
        set => Change(() => _settings.TextSize = value);
    }

    public RunListSetup RunList
    {
        get => _settings.RunList;
        set => Change(() => _settings.RunList = value);
    }

    public string KeyName(KeyAction action) => _settings.Keys.KeyFor(action) is { } key ? KeyBindings.Name(key) : "";

    public void CaptureKey(KeyAction action, Action<BindResult, KeyAction> done) => _capture = (action, done);

    public void CancelCapture() => _capture = null;

    public void ResetKeys() => Change(_settings.Keys.Reset);

    public void ResetAll()
    {
        Compact = false;
        AlwaysOnTop = false;
        ChangeRemote(RemoteSettings.Off);
        Change(() =>
        {
            _settings.GlobalKeys = false;
            _settings.TextSize = 100;
            _settings.RunList = RunListSetup.Default;
            _settings.Keys.Reset();
            _settings.Window = null;
        });
    }

    /// <summary>The earlier stamp of a window press that the listener heard first (a stalled loop pumps late).</summary>
    public long EarliestStamp(int code, bool isButton, long stampNs) => _listener.EarliestStamp(code, isButton, stampNs, WaitingSince(stampNs));

    /// <summary>The loop pumped input at <paramref name="endNs"/>: an event SDL stamps later waited at most since then.</summary>
    public void Pumped(long endNs)
    {
        _pumps[_nextPump] = endNs;
        _nextPump = (_nextPump + 1) % _pumps.Length;
    }

    /// <summary>The end of the last pump before the one that stamped an event at <paramref name="stampNs"/>.</summary>
    private long WaitingSince(long stampNs)
    {
        var since = stampNs;
        foreach (var end in _pumps)
            if (end > 0 && end < stampNs && (since == stampNs || end > since)) since = end;
        return since;
    }

    /// <summary>
    /// A key event of the window, before the scene sees it: taken for a binding under capture, or
    /// performed as its bound action while a timer is on show. With global keys heard, the
    /// listener performs it already: the window's copy is dropped, so the key acts once.
    /// </summary>
    public bool WindowKey(in SDL_KeyboardEvent key)
    {
        X11Scancodes.Learn((int)key.raw, key.scancode);
        if (_capture is { } capture)
        {
            // A modifier or lock key alone is not a binding: it is on its way to the key itself.
            if (key.down && !key.repeat && !IsModifier(key.scancode))
            {
                _capturedKey = key.scancode;
                _capturedUnheard = _settings.GlobalKeys && _listener.Problem is null && !_heardForCapture.Contains(key.scancode) ? key.scancode : null;
                Captured(capture.action, capture.done, key.scancode == SDL_Scancode.SDL_SCANCODE_ESCAPE ? null : new KeyChord(key.scancode, KeyChord.FromSdl(key.mod)));
            }
            return true;
        }
        if (!key.down && key.scancode == _capturedKey)
        {
            _capturedKey = null;
            return true;
        }
        var bound = key.down ? _settings.Keys.ActionFor(new KeyChord(key.scancode, KeyChord.FromSdl(key.mod))) : _settings.Keys.ActionReleasedBy(key.scancode);
        if (key.repeat || bound is not { } action || TimerKeys.Current is null) return false;
        if (_settings.GlobalKeys && _listener.Problem is null) return true;
        var stamp = key.down ? EarliestStamp((int)key.raw, false, (long)key.timestamp) : (long)key.timestamp;
        var down = key.down;
        _player.Dispatcher.Post(() => TimerKeys.Perform(action, down, stamp));
        return true;
    }

    /// <summary>A gamepad button, heard whichever window has the focus: taken for a binding under capture, or performed as its bound action.</summary>
    public void GamepadButton(SDL_GamepadButton button, bool down, long stampNs)
    {
        var chord = KeyChord.Gamepad(button);
        if (_capture is { } capture)
        {
            if (down) Captured(capture.action, capture.done, chord);
            return;
        }
        if (_settings.Keys.ActionFor(chord) is { } action) TimerKeys.Perform(action, down, stampNs);
    }

    public void Dispose() => _listener.Dispose();

    private static bool IsModifier(SDL_Scancode key) =>
        key is >= SDL_Scancode.SDL_SCANCODE_LCTRL and <= SDL_Scancode.SDL_SCANCODE_RGUI
            or SDL_Scancode.SDL_SCANCODE_NUMLOCKCLEAR or SDL_Scancode.SDL_SCANCODE_CAPSLOCK or SDL_Scancode.SDL_SCANCODE_SCROLLLOCK
            or SDL_Scancode.SDL_SCANCODE_MODE;

    /// <summary>The chord a capture took (null: Escape, which cancels) becomes the binding unless another action has it.</summary>
    private void Captured(KeyAction action, Action<BindResult, KeyAction> done, KeyChord? chord)
    {
        _capture = null;
        var result = BindResult.Cancelled;
        var holder = action;
        if (chord is { } key)
        {
            result = _settings.Keys.Bind(action, key, out holder);
            if (result == BindResult.Bound) _settings.Save(_player.Log);
        }
        _player.Dispatcher.Post(() => done(result, holder));
    }

    /// <summary>Every key event the listener hears, on its thread (for measuring the stamps).</summary>
    public Action<RawInput>? KeyHeard { get; set; }

    /// <summary>On the listener's thread: a bound key heard anywhere goes to the loop with its stamp.</summary>
    private void Heard(RawInput input)
    {
        KeyHeard?.Invoke(input);
        // A post from another thread wakes the loop from any wait and runs a frame at once.
        _player.Dispatcher.Post(() =>
        {
            if (input.IsButton) return;
            var key = X11Scancodes.FromKeycode(input.Code);
            if (KeyChord.ModifierOf(key) != ChordModifiers.None)
            {
                // Raw events carry no modifier state: the held modifiers are counted here, left and right apart.
                if (input.Down) _heldModifiers.Add(key);
                else _heldModifiers.Remove(key);
                return;
            }
            if (!_settings.GlobalKeys) return;
            // The key a capture took is the capture's, also when the window saw it (and its release) before the listener did.
            if (input.Down && (_capture is not null || key == _capturedUnheard))
            {
                if (key == _capturedUnheard) _capturedUnheard = null;
                _heardForCapture.Add(key);
                return;
            }
            if (!input.Down && _heardForCapture.Remove(key)) return;
            var bound = input.Down ? _settings.Keys.ActionFor(new KeyChord(key, HeldModifiers())) : _settings.Keys.ActionReleasedBy(key);
            if (bound is { } action) TimerKeys.Perform(action, input.Down, input.StampNs);
        });
    }

    private readonly HashSet<SDL_Scancode> _heldModifiers = new();

    private ChordModifiers HeldModifiers() => _heldModifiers.Aggregate(ChordModifiers.None, (all, key) => all | KeyChord.ModifierOf(key));

    private void Change(Action change)
    {
        change();
        _settings.Save(_player.Log);
    }
}
