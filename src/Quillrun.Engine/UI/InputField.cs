using System.Numerics;

namespace Quillrun.Engine;

/// <summary>
/// A single-line text field. A tap focuses it (the OS then delivers text, so dead keys and input
/// methods work); Enter, Tab, Escape, a press elsewhere or any other loss of focus ends the edit
/// and raises <see cref="OnEndEdit"/> once. The field swallows the keys it uses, Escape included,
/// so the back key does not also act while a field is being edited.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, IKeyHandler, ITextInputHandler,
    IInitializePotentialDragHandler, IDragHandler
{
    private const long BlinkHalfPeriodNs = 500_000_000;

    private readonly TextEditBuffer _buffer = new();
    private Text? _textComponent;
    private Graphic? _placeholder;
    private Image? _caret, _selection;
    private bool _editing, _focusedAtPress, _activatedByPointer;
    private long _blinkStartNs;

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends, whatever ended it.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>The label that shows the text; the caret and selection are drawn as its children.</summary>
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
    public Color SelectionColor { get; set; } = Color.FromHex("#16A6FF").WithAlpha(0.4f);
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
        if (_editing) PlaceCaret(eventData.Position, extend: false);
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
        if (_editing) PlaceCaret(eventData.Position, extend: true);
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
            return;
        }
        if (Edit(eventData) is { } changed)
        {
            eventData.Use();
            Edited(changed);
        }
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
        if (!_editing || _caret is null || Events is not { } events) return;
        var on = (events.Player.Clock.NowNanoseconds - _blinkStartNs) / BlinkHalfPeriodNs % 2 == 0;
        _caret.Owner.SetActive(on && !_buffer.HasSelection);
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
        if (_textComponent is not null) _textComponent.Value = _buffer.Text;
        _placeholder?.Owner.SetActive(_buffer.Text.Length == 0);
        ShowCaret();
    }

    private void PlaceCaret(Vector2 world, bool extend)
    {
        _buffer.MoveTo(BoundaryAt(world), extend);
        ShowCaret();
    }

    /// <summary>Draws the caret (restarting its blink) and the selection highlight in the text's space.</summary>
    private void ShowCaret()
    {
        _blinkStartNs = Events?.Player.Clock.NowNanoseconds ?? 0;
        var visible = _editing && _textComponent is { IsAttached: true };
        if (!visible && _caret is null) return;
        _caret ??= Decoration("Caret", CaretColor);
        _selection ??= Decoration("Selection", SelectionColor);
        _caret.Owner.SetActive(visible && !_buffer.HasSelection);
        _selection.Owner.SetActive(visible && _buffer.HasSelection);
        if (!visible) return;
        var caretX = CaretX(_buffer.Caret);
        Place(_caret, caretX - CaretWidth / 2, caretX + CaretWidth / 2);
        Place(_selection, CaretX(_buffer.SelectionStart), CaretX(_buffer.SelectionEnd));
    }

    private Image Decoration(string name, Color color)
    {
        var image = new SceneObject(name, _textComponent!.Owner).AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Spans x from <paramref name="left"/> to <paramref name="right"/> (text space, from its left edge) over one line.</summary>
    private void Place(Image image, float left, float right)
    {
        var text = _textComponent!;
        var lineHeight = text.FontSize * 1.2f;
        var v = VerticalAlign(text.Alignment);
        image.RectTransform.Set(new Vector2(0, v), new Vector2(0, v),
            new Vector2(left, -v * lineHeight), new Vector2(right, (1 - v) * lineHeight));
    }

    /// <summary>The x of a caret boundary, measured from the text rectangle's left edge.</summary>
    private float CaretX(int index)
    {
        var offsets = CaretOffsets();
        var boundaries = _buffer.Boundaries();
        var i = Math.Max(0, IndexOf(boundaries, index));
        return LineStart(offsets[^1]) + offsets[i];
    }

    private int BoundaryAt(Vector2 world)
    {
        if (_textComponent is null) return _buffer.Text.Length;
        var rt = _textComponent.RectTransform;
        if (!Matrix3x2.Invert(rt.LocalToWorld, out var toLocal)) return _buffer.Text.Length;
        var offsets = CaretOffsets();
        var x = Vector2.Transform(world, toLocal).X - rt.Rect.XMin - LineStart(offsets[^1]);
        var nearest = 0;
        for (var i = 1; i < offsets.Length; i++)
            if (Math.Abs(offsets[i] - x) < Math.Abs(offsets[nearest] - x)) nearest = i;
        return _buffer.Boundaries()[nearest];
    }

    private float LineStart(float lineWidth)
    {
        var text = _textComponent!;
        return HorizontalAlign(text.Alignment) * (text.RectTransform.Rect.Width - lineWidth);
    }

    // Temporary stand-in for the text measurer: one advance per text element at a typical width.
    private float[] CaretOffsets()
    {
        var count = _buffer.Boundaries().Count;
        var advance = (_textComponent?.FontSize ?? 0) * 0.5f;
        var offsets = new float[count];
        for (var i = 0; i < count; i++) offsets[i] = i * advance;
        return offsets;
    }

    private static int IndexOf(IReadOnlyList<int> list, int value)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == value) return i;
        return -1;
    }

    private static float HorizontalAlign(TextAlignment a) => (int)a % 3 * 0.5f;

    private static float VerticalAlign(TextAlignment a) => 1 - (int)a / 3 * 0.5f;

    /// <summary>The field's rectangle in window pixels (y down), where the OS may show its input method.</summary>
    private Rect WindowRect()
    {
        var r = RectTransform.WorldRect;
        var player = Events!.Player;
        var topLeft = player.LayoutToWindow(new Vector2(r.XMin, r.YMax));
        return new Rect(topLeft.X, topLeft.Y, r.Width * player.ScaleFactor, r.Height * player.ScaleFactor);
    }
}
