using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The settings of a desktop build: global keys and their bindings, always on top, the compact
/// window. Shown only where the platform has desktop options; each control writes straight to them.
/// </summary>
public sealed class KeysSection : Behaviour
{
    public Toggle GlobalKeysToggle = null!;
    public SceneObject ProblemRow = null!;
    public readonly Dictionary<KeyAction, Text> KeyTexts = new();
    public Toggle AlwaysOnTopToggle = null!;
    public Toggle CompactToggle = null!;
    public Dropdown ResetWithBestsDropdown = null!;
    public Dropdown TextSizeDropdown = null!;

    /// <summary>The text sizes offered, in percent of the default window's.</summary>
    public static readonly int[] TextSizes = [75, 90, 100, 110, 125, 150, 175, 200];

    /// <summary>Every object of the sections, hidden together where there are no desktop options.</summary>
    public readonly List<SceneObject> Rows = new();

    /// <summary>The host's key bindings; null where there are none to bind (then the sections are hidden too).</summary>
    public IKeyBindings? Bindings;

    private KeyAction? _capturing;

    private ScreenManager Manager => this.Services().Screens;
    private TextManager Texts => this.Services().Texts;
    private IDesktopOptions? Desktop => this.FindServices()?.Platform.Desktop;

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        if (_capturing is null) return;
        _capturing = null;
        Bindings?.CancelCapture();
    }

    public void OnValueChangedGlobalKeys(bool on)
    {
        if (Desktop is { } desktop) desktop.GlobalKeys = on;
    }

    public void OnValueChangedAlwaysOnTop(bool on)
    {
        if (Desktop is { } desktop) desktop.AlwaysOnTop = on;
    }

    public void OnValueChangedCompact(bool on)
    {
        if (Desktop is { } desktop) desktop.Compact = on;
    }

    public void OnValueChangedResetWithBests(int value)
    {
        if (Bindings is { } bindings) bindings.ResetWithBests = (ResetWithBests)value;
    }

    /// <summary>Text and rows take the chosen size at once; a larger window then shows more of them, not larger ones.</summary>
    public void OnValueChangedTextSize(int index)
    {
        if (Desktop is not { } desktop || index < 0 || index >= TextSizes.Length) return;
        desktop.TextSize = TextSizes[index];
        Manager.ApplyTextSize();
    }

    /// <summary>The next key pressed becomes the action's key; Escape keeps the old one.</summary>
    public void OnClickKey(KeyAction action)
    {
        if (Bindings is not { } bindings) return;
        if (_capturing is not null) bindings.CancelCapture();
        _capturing = action;
        Refresh();
        bindings.CaptureKey(action, Captured);
    }

    public void OnClickResetKeys()
    {
        Bindings?.ResetKeys();
        Refresh();
    }

    private void Captured(BindResult result, KeyAction holder)
    {
        _capturing = null;
        Refresh();
        if (result != BindResult.Taken) return;
        var name = Texts.GetString(KeysSectionLayout.ActionKey(holder));
        Manager.ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString("ALERT_KEY_TAKEN").Replace("VALUE", name));
    }

    /// <summary>Shows what the desktop options hold now, without calling a handler.</summary>
    public void Refresh()
    {
        // Enabled once while the scene is built, before the screens' singletons exist.
        if (this.FindServices()?.Texts is null) return;
        var (desktop, bindings) = (Desktop, Bindings);
        var shown = desktop is not null && bindings is not null;
        foreach (var row in Rows) row.SetActive(shown);
        ProblemRow.SetActive(shown && desktop!.GlobalKeysProblem is not null);
        if (desktop is null || bindings is null) return;
        GlobalKeysToggle.SetIsOnWithoutNotify(desktop.GlobalKeys);
        GlobalKeysToggle.Interactable = desktop.GlobalKeysProblem is null;
        AlwaysOnTopToggle.SetIsOnWithoutNotify(desktop.AlwaysOnTop);
        CompactToggle.SetIsOnWithoutNotify(desktop.Compact);
        ResetWithBestsDropdown.ClearOptions();
        ResetWithBestsDropdown.AddOptions([Texts.GetString("RESET_ASK"), Texts.GetString("RESET_ALWAYS_SAVE"), Texts.GetString("RESET_NEVER_SAVE")]);
        ResetWithBestsDropdown.SetValueWithoutNotify((int)bindings.ResetWithBests);
        if (TextSizeDropdown.Options.Count != TextSizes.Length)
        {
            TextSizeDropdown.ClearOptions();
            TextSizeDropdown.AddOptions([.. TextSizes.Select(p => p + "%")]);
        }
        TextSizeDropdown.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(TextSizes, desktop.TextSize)));
        foreach (var (action, text) in KeyTexts)
            text.Value = action == _capturing ? Texts.GetString("KEY_PRESS")
                : bindings.KeyName(action) is { Length: > 0 } name ? name : Texts.GetString("KEY_NONE");
    }
}
