using System.Numerics;

namespace Quillrun.Engine;

public enum PointerPhase
{
    Down,
    Move,
    Up,
    /// <summary>The pointer left the window or the touch was cancelled by the OS.</summary>
    Cancel,
}

/// <summary>A pointer event in window pixels (y down), stamped with the clock reading of its arrival.</summary>
public readonly record struct PointerInput(PointerPhase Phase, int PointerId, Vector2 WindowPixels, long TimestampNs);

/// <summary>A wheel movement in lines; positive is away from the user (scroll up).</summary>
public readonly record struct WheelInput(Vector2 WindowPixels, float Lines, long TimestampNs);

[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}

public enum Key
{
    Unknown = 0,
    Escape, Enter, Tab, Backspace, Delete, Left, Right, Up, Down, Home, End, PageUp, PageDown, Space,
    A, C, P, R, S, U, V, X, Z,
    E, Comma,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    I,
}

public readonly record struct KeyInput(Key Key, bool Down, KeyModifiers Modifiers, bool Repeat, long TimestampNs);

/// <summary>Committed text from the OS (after dead keys and input methods).</summary>
public readonly record struct TextInput(string Text, long TimestampNs);

/// <summary>Events the host collects between frames; the player hands them to the event system in order.</summary>
public sealed class InputQueue
{
    private readonly object _gate = new();
    private List<object> _pending = new();
    private List<object> _draining = new();

    public void Enqueue(PointerInput e) => Add(e);
    public void Enqueue(WheelInput e) => Add(e);
    public void Enqueue(KeyInput e) => Add(e);
    public void Enqueue(TextInput e) => Add(e);

    private void Add(object e)
    {
        lock (_gate) _pending.Add(e);
    }

    public bool IsEmpty { get { lock (_gate) return _pending.Count == 0; } }

    /// <summary>Takes everything queued so far, oldest first.</summary>
    public List<object> Drain()
    {
        lock (_gate)
        {
            (_pending, _draining) = (_draining, _pending);
            _pending.Clear();
            return _draining;
        }
    }
}
