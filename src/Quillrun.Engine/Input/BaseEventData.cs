namespace Quillrun.Engine;

/// <summary>What every event carries: the event system and the clock reading of the OS event.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem, long timestampNs)
    {
        EventSystem = eventSystem;
        TimestampNs = timestampNs;
    }

    public EventSystem EventSystem { get; }

    /// <summary>Clock reading (nanoseconds) at which the OS event reached the program.</summary>
    public long TimestampNs { get; internal set; }

    public bool Used { get; private set; }

    /// <summary>Marks the event as consumed; a used key event is not seen by <see cref="EventSystem.GetKeyDown"/> or <see cref="EventSystem.GetKeyUp"/>.</summary>
    public void Use() => Used = true;
}

public sealed class KeyEventData : BaseEventData
{
    public KeyEventData(EventSystem eventSystem, KeyInput input) : base(eventSystem, input.TimestampNs) => Input = input;

    public KeyInput Input { get; }
    public Key Key => Input.Key;
    public bool Down => Input.Down;
    public bool Repeat => Input.Repeat;
    public KeyModifiers Modifiers => Input.Modifiers;
    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;
    public bool Control => (Modifiers & KeyModifiers.Control) != 0;
}

public sealed class TextEventData : BaseEventData
{
    public TextEventData(EventSystem eventSystem, TextInput input) : base(eventSystem, input.TimestampNs) => Text = input.Text;

    public string Text { get; }
}
