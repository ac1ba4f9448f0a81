using System.Numerics;

namespace Quillrun.Engine;

/// <summary>
/// A single-line text field. A tap focuses it (the OS then delivers text, so dead keys and input
/// methods work); Enter, Tab, Escape, a press elsewhere or any other loss of focus ends the edit
/// and raises <see cref="OnEndEdit"/> once; inside a <see cref="TabGroup"/>, Tab and Shift+Tab then focus the next or previous field. The field swallows the keys it uses, Escape included,
/// so the back key does not also act while a field is being edited.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, IKeyHandler, ITextInputHandler,
    IInitializePotentialDragHandler, IDragHandler
{
    private const long BlinkHalfPeriodNs = 500_000_000;

    /// <summary>Presses this close in time and place count as one double or triple click, as desktops count them.</summary>
    private const long MultiClickNs = 500_000_000;
    private const float MultiClickDistance = 24;

    private readonly TextEditBuffer _buffer = new();
    private readonly InputFieldDisplay _display;
    private Text? _textComponent;
    private Graphic? _placeholder;
    private bool _editing, _focusedAtPress, _activatedByPointer;
    private long _blinkStartNs, _lastPressNs = long.MinValue / 2;
    private Vector2 _lastPressPosition;
    private int _clicks;

    public InputField() => _display = new InputFieldDisplay(this);

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends, whatever ended it.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>The label that shows the text (while editing, the part around the caret that fits); the caret and selection are its children.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            ShowText();
        }
    }

    /// <summary>Shown while the text is empty; it should sit on an object of its own, as its object is shown and hidden.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            ShowText();
        }
    }

    public string Value
    {
        get => _buffer.Text;
        set => SetText(value, notify: true);
    }

    public ContentType ContentType
    {
        get => _buffer.ContentType;
        set => _buffer.ContentType = value;
    }

    /// <summary>Largest number of characters (UTF-16 units); 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _buffer.CharacterLimit;
        set
        {
            _buffer.CharacterLimit = Math.Max(0, value);
            SetText(Value, notify: true);
        }
    }

    /// <summary>The characters a person may type or paste (null: any); the program may still set other text, such as a formatted value.</summary>
    public Func<char, bool>? TypedCharacters
    {
        get => _buffer.TypedCharacters;
        set => _buffer.TypedCharacters = value;
    }

    /// <summary>True while the field is being edited.</summary>
    public bool IsFocused => _editing;

    public int CaretPosition
    {
        get => _buffer.Caret;
        set
        {
            _buffer.MoveTo(value, extend: false);
            ShowCaret();
        }
    }

    public int SelectionAnchor => _buffer.Anchor;
    public string SelectedText => _buffer.SelectedText;

    public Color CaretColor { get; set; } = Color.White;
    public Color SelectionColor { get; set; } = Color.White.WithAlpha(0.4f);
    public float CaretWidth { get; set; } = 3;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Focuses the field with its whole text selected, as a program's focus does.</summary>
    public void ActivateInputField()
    {
        if (_editing || !CanAct) return;
        Events?.SetFocus(Owner);
    }

    public void DeactivateInputField()
    {
        if (!_editing) return;
        if (Events is { } events && events.Focused == Owner) events.SetFocus(null);
        else EndEdit();
    }

    public void OnSelect(BaseEventData eventData)
    {
        if (!CanAct || _editing) return;
        _editing = true;
        if (!_activatedByPointer) _buffer.SelectAll();
        Events?.Player.Platform.Device.StartTextInput(WindowRect());
        ShowCaret();
    }

    public void OnDeselect(BaseEventData eventData) => EndEdit();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        _focusedAtPress = _editing;
        CountClick(eventData);
        if (!_editing) return;
        PlaceCaret(eventData.Position, extend: false);
        if (_clicks == 2) _buffer.SelectWordAt(_buffer.Caret);
        else if (_clicks >= 3) _buffer.SelectAll();
        if (_clicks >= 2) ShowCaret();
    }

    private void CountClick(PointerEventData press)
    {
        var near = press.PressTimestampNs - _lastPressNs <= MultiClickNs
                   && Vector2.Distance(press.Position, _lastPressPosition) <= MultiClickDistance;
        _clicks = near ? _clicks + 1 : 1;
        (_lastPressNs, _lastPressPosition) = (press.PressTimestampNs, press.Position);
    }

    /// <summary>A tap focuses the field with the caret where it was tapped; a press alone does not, so a list can be scrolled from a field.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (_editing || !CanAct) return;
        _activatedByPointer = true;
        try { Events?.SetFocus(Owner); }
        finally { _activatedByPointer = false; }
        if (_editing) PlaceCaret(eventData.Position, extend: false);
    }

    /// <summary>A drag in a field being edited selects text; any other drag goes to the scroll view or whatever is above.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (_focusedAtPress) return;
        eventData.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(Owner.Parent);
        ExecuteEvents.Execute<IInitializePotentialDragHandler>(eventData.PointerDrag, h => h.OnInitializePotentialDrag(eventData));
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_editing && _clicks < 2) PlaceCaret(eventData.Position, extend: true);
    }

    public void OnTextInput(TextEventData eventData)
    {
        if (!_editing) return;
        eventData.Use();
        Edited(_buffer.Insert(eventData.Text));
    }

    public void OnKey(KeyEventData eventData)
    {
        if (!_editing || !eventData.Down) return;
        if (eventData.Key is Key.Enter or Key.Tab or Key.Escape)
        {
            eventData.Use();
            DeactivateInputField();
            if (eventData.Key == Key.Tab) FocusNeighbour(eventData.Shift);
            return;
        }
        if (Edit(eventData) is { } changed)
        {
            eventData.Use();
            Edited(changed);
        }
    }

    /// <summary>
    /// Tab's move to the next (Shift+Tab: previous) usable field of the same <see cref="TabGroup"/>, in tree
    /// order and round the ends. The fields are gathered after this edit has ended, as its end may show or hide some.
    /// </summary>
    private void FocusNeighbour(bool backwards)
    {
        if (Owner.GetComponentInParent<TabGroup>()?.Owner is not { } scope) return;
        var fields = scope.GetComponentsInChildren<InputField>().Where(f => f == this || f.CanAct).ToList();
        var at = fields.IndexOf(this);
        if (at < 0 || fields.Count < 2) return;
        fields[(at + (backwards ? fields.Count - 1 : 1)) % fields.Count].ActivateInputField();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (!_editing) return;
        EndEdit();
        if (Events is { } events && events.Focused == Owner) events.SetFocus(null);
    }

    protected internal override void Update()
    {
        if (!_editing || Events is not { } events) return;
        _display.SetCaretOn((events.Player.Clock.NowNanoseconds - _blinkStartNs) / BlinkHalfPeriodNs % 2 == 0, _buffer);
    }

    /// <summary>The caret's next blink.</summary>
    protected internal override long NextFrameDueNs
    {
        get
        {
            if (!_editing || Events is not { } events) return long.MaxValue;
            var since = events.Player.Clock.NowNanoseconds - _blinkStartNs;
            return _blinkStartNs + (since / BlinkHalfPeriodNs + 1) * BlinkHalfPeriodNs;
        }
    }

    protected override void OnInteractableChanged()
    {
        if (!Interactable) DeactivateInputField();
    }

    /// <summary>Applies an editing key; null when the key is not one the field uses, else whether the text changed.</summary>
    private bool? Edit(KeyEventData key)
    {
        var (shift, ctrl) = (key.Shift, key.Control);
        switch (key.Key)
        {
            case Key.Left: _buffer.MoveLeft(shift, ctrl); return false;
            case Key.Right: _buffer.MoveRight(shift, ctrl); return false;
            case Key.Home: _buffer.MoveTo(0, shift); return false;
            case Key.End: _buffer.MoveTo(_buffer.Text.Length, shift); return false;
            case Key.Backspace: return _buffer.Backspace(ctrl);
            case Key.Delete: return _buffer.Delete(ctrl);
            case Key.A when ctrl: _buffer.SelectAll(); return false;
            case Key.C when ctrl: Copy(); return false;
            case Key.X when ctrl: Copy(); return _buffer.DeleteSelection();
            case Key.V when ctrl: return _buffer.Insert(Device?.Clipboard ?? "");
            default: return null;
        }
    }

    private IDevice? Device => Events?.Player.Platform.Device;

    private void Copy()
    {
        if (_buffer.HasSelection && Device is { } device) device.Clipboard = _buffer.SelectedText;
    }

    private void Edited(bool textChanged)
    {
        ShowText();
        if (textChanged) OnValueChanged.Invoke(Value);
    }

    private void SetText(string value, bool notify)
    {
        var old = _buffer.Text;
        _buffer.SetText(value ?? "");
        ShowText();
        if (notify && _buffer.Text != old) OnValueChanged.Invoke(_buffer.Text);
    }

    private void EndEdit()
    {
        if (!_editing) return;
        _editing = false;
        Device?.StopTextInput();
        ShowCaret();
        OnEndEdit.Invoke(Value);
    }

    private void ShowText()
    {
        _placeholder?.Owner.SetActive(_buffer.Text.Length == 0);
        ShowCaret();
    }

    private void PlaceCaret(Vector2 world, bool extend)
    {
        _buffer.MoveTo(_display.IndexAt(_buffer, world), extend);
        ShowCaret();
    }

    /// <summary>Shows the text with the caret (restarting its blink) and the selection.</summary>
    private void ShowCaret()
    {
        _blinkStartNs = Events?.Player.Clock.NowNanoseconds ?? 0;
        _display.Show(_buffer, _editing);
    }

    /// <summary>The field's rectangle in window pixels (y down), where the OS may show its input method.</summary>
    private Rect WindowRect()
    {
        var r = RectTransform.WorldRect;
        var player = Events!.Player;
        var topLeft = player.LayoutToWindow(new Vector2(r.XMin, r.YMax));
        return new Rect(topLeft.X, topLeft.Y, r.Width * player.ScaleFactor, r.Height * player.ScaleFactor);
    }
}
