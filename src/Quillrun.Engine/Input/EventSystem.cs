using System.Numerics;

namespace Quillrun.Engine;

/// <summary>
/// Routes pointer, wheel, key and text input to the scene (pointers as <see cref="PointerRouter"/> says)
/// and keeps the keyboard focus and the key state that scripts poll once per frame.
/// </summary>
/// <remarks>
/// Keys go to the focused object first. A key press its handler uses is swallowed together with
/// its release: neither shows in <see cref="GetKeyDown"/> or <see cref="GetKeyUp"/>. That is how an
/// open dropdown list or a text field being edited takes Escape, the back key, from the app.
/// </remarks>
public sealed class EventSystem
{
    private readonly PointerRouter _pointers;
    private readonly Dictionary<Key, KeyModifiers> _down = new();
    private readonly HashSet<Key> _up = new(), _held = new(), _swallowed = new();
    private readonly List<KeyInput> _keyEvents = new();
    private SceneObject? _focused;

    public EventSystem(Player player)
    {
        Player = player;
        _pointers = new PointerRouter(this);
    }

    public Player Player { get; }

    /// <summary>Current pointer position in root layout units.</summary>
    public Vector2 PointerPosition { get; internal set; }

    /// <summary>Layout units a press must move before a drag handler above the pressed object takes it over.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>The object with keyboard focus, or null.</summary>
    public SceneObject? Focused => _focused;

    /// <summary>True during the frame whose input held the (first, not repeated) press of <paramref name="key"/>.</summary>
    public bool GetKeyDown(Key key) => _down.ContainsKey(key);

    /// <summary>As <see cref="GetKeyDown(Key)"/>, with exactly <paramref name="modifiers"/> held: a shortcut such as Ctrl+S.</summary>
    public bool GetKeyDown(Key key, KeyModifiers modifiers) => _down.TryGetValue(key, out var held) && held == modifiers;

    /// <summary>True during the frame whose input held the release of <paramref name="key"/>; Escape is the back key.</summary>
    public bool GetKeyUp(Key key) => _up.Contains(key);

    public bool GetKey(Key key) => _held.Contains(key);

    /// <summary>
    /// This frame's key presses, repeats and releases that no focused object used, in order and with
    /// their timestamps: for scripts that must know when a key went down, not just in which frame.
    /// </summary>
    public IReadOnlyList<KeyInput> KeyEvents => _keyEvents;

    /// <summary>The topmost raycast-target graphic at a root layout position.</summary>
    public Graphic? Raycast(Vector2 position) => Raycaster.Raycast(Player.Root, position);

    /// <summary>Moves keyboard focus; the old holder gets a deselect, the new one a select.</summary>
    public void SetFocus(SceneObject? target)
    {
        if (target == _focused) return;
        var old = _focused;
        _focused = target;
        var data = new BaseEventData(this, Player.Clock.NowNanoseconds);
        ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect(data));
        // A deselect handler may have moved the focus on.
        if (_focused == target) ExecuteEvents.Execute<ISelectHandler>(target, h => h.OnSelect(data));
    }

    internal void Process(List<object> events)
    {
        _down.Clear();
        _up.Clear();
        _keyEvents.Clear();
        if (_focused is { } f && (f.IsDestroyed || !f.ActiveInHierarchy)) _focused = null;
        foreach (var e in events)
        {
            switch (e)
            {
                case PointerInput p: _pointers.Handle(p); break;
                case WheelInput w: _pointers.Handle(w); break;
                case KeyInput k: HandleKey(k); break;
                case TextInput t: HandleText(t); break;
            }
        }
    }

    private void HandleKey(KeyInput input)
    {
        if (input.Down) _held.Add(input.Key);
        else _held.Remove(input.Key);
        if (!input.Down && _swallowed.Remove(input.Key)) return;

        var data = new KeyEventData(this, input);
        ExecuteEvents.Execute<IKeyHandler>(_focused, h => h.OnKey(data));
        if (data.Used)
        {
            if (input.Down) _swallowed.Add(input.Key);
            return;
        }
        _keyEvents.Add(input);
        if (!input.Down) _up.Add(input.Key);
        else if (!input.Repeat) _down[input.Key] = input.Modifiers;
    }

    private void HandleText(TextInput input)
    {
        var data = new TextEventData(this, input);
        ExecuteEvents.Execute<ITextInputHandler>(_focused, h => h.OnTextInput(data));
    }
}
