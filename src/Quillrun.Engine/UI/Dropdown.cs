namespace Quillrun.Engine;

/// <summary>
/// A choice among texts. A tap opens the option list above everything else; a choice, a tap
/// outside the list or the back key closes it. The open list swallows that back key press, so
/// the app's back handling does not see it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private Text? _captionText;
    private int _value;
    private DropdownList? _list;

    public UIEvent<int> OnValueChanged { get; } = new();

    /// <summary>The option texts; call <see cref="RefreshShownValue"/> after changing them directly.</summary>
    public List<string> Options { get; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText
    {
        get => _captionText;
        set
        {
            _captionText = value;
            RefreshShownValue();
        }
    }

    /// <summary>Index of the chosen option; clamped to the options, ignored while there are none.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Height of a row of the option list, in layout units.</summary>
    public float ItemHeight { get; set; } = 140;

    /// <summary>Tallest the option list grows before it scrolls.</summary>
    public float MaxListHeight { get; set; } = 852;

    public float ItemFontSize { get; set; } = 44;

    /// <summary>The colours of the open list; the app sets its own.</summary>
    public DropdownListStyle ListStyle { get; set; } = DropdownListStyle.Plain;

    public bool IsExpanded => _list is not null;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    /// <summary>Removes every option; the value goes back to 0 without notice.</summary>
    public void ClearOptions()
    {
        Hide();
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (_captionText is not null) _captionText.Value = Options.Count > 0 ? Options[Math.Clamp(_value, 0, Options.Count - 1)] : "";
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (CanAct) Show();
    }

    /// <summary>Opens the option list (as the scene root's last child, so above everything) and gives it the keyboard focus.</summary>
    public void Show()
    {
        if (_list is not null || Options.Count == 0 || Owner.Scene is not { } scene || Events is not { } events) return;
        _list = DropdownList.Open(this, scene.Root);
        events.SetFocus(_list.Owner);
    }

    public void Hide()
    {
        if (_list is null) return;
        var list = _list;
        _list = null;
        if (Events is { } events && events.Focused == list.Owner) events.SetFocus(null);
        list.Owner.Destroy();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    internal void Choose(int index)
    {
        Hide();
        Value = index;
    }

    private void Set(int value, bool notify)
    {
        if (Options.Count == 0) return;
        value = Math.Clamp(value, 0, Options.Count - 1);
        if (value == _value) return;
        _value = value;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }
}
