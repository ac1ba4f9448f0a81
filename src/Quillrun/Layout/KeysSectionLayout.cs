/*
 * Builds the key binding and window settings as rows under content and ties them to one
 * KeysSection component placed on screen. Build creates that component first, because the switch,
 * button and dropdown rows take its methods as callbacks, then stores the returned controls in its
 * fields. Rows collects the headings and row objects, while ProblemRow is held only in its own
 * field. RemoteSectionLayout also uses Note for its explanatory rows.
 */
using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The settings screen's desktop sections: "Keys" (the global-keys switch, one row per bindable
/// action with its key on a button, a reset) and "Window" (always on top, the compact window, the text size).
/// </summary>
public static class KeysSectionLayout
{
    private const float KeyButtonWidth = 380;
    private const float KeyButtonHeight = 112;
    private const float NoteLineHeight = 48;

    /// <summary>
    /// Feeds both the key rows, built in this order, and ActionKey; an action without an entry here
    /// gets no row.
    /// </summary>
    private static readonly (KeyAction action, string key)[] Actions =
    [
        (KeyAction.TouchArea, "KEY_TOUCH_AREA"), (KeyAction.Split, "TIMER_BUTTON_SPLIT"), (KeyAction.Skip, "TIMER_BUTTON_SKIP"),
        (KeyAction.Unsplit, "TIMER_BUTTON_UNSPLIT"), (KeyAction.PauseResume, "KEY_PAUSE_RESUME"), (KeyAction.Reset, "TIMER_BUTTON_RESET"),
        (KeyAction.UndoReset, "TIMER_BUTTON_UNDORESET"),
    ];

    /// <summary>
    /// Searches the table from the start; First throws InvalidOperationException for an action that
    /// is not in it.
    /// </summary>
    public static string ActionKey(KeyAction action) => Actions.First(a => a.action == action).key;

    public static KeysSection Build(SceneObject screen, SceneObject content, IKeyBindings? bindings)
    {
        var section = screen.AddComponent<KeysSection>();
        // Null is accepted and handed on as it is; the same rows are built either way.
        section.Bindings = bindings;
        var rows = section.Rows;
        rows.Add(SettingsScreenLayout.Section(content, "SETTING_SECTION_KEYS"));
        section.GlobalKeysToggle = SettingsScreenLayout.SwitchRow(content, "GlobalKeys", "SETTING_GLOBAL_KEYS", section.OnValueChangedGlobalKeys);
        rows.Add(section.GlobalKeysToggle.Owner.Parent!);
        // Left out of Rows, so code that walks Rows does not touch this note and has to reach it
        // through ProblemRow.
        section.ProblemRow = Note(content, "GlobalKeysProblem", "SETTING_GLOBAL_KEYS_X11");
        foreach (var (action, key) in Actions)
        {
            var row = SettingsScreenLayout.SettingRow(content, action + "KeyRow", key, KeyButtonWidth);
            // The loop variables are new in each pass, so the lambda keeps its own action, the
            // same one that KeyTexts files the label under.
            section.KeyTexts[action] = KeyButton(row, () => section.OnClickKey(action));
            rows.Add(row);
        }
        rows.Add(SettingsScreenLayout.ButtonRow(content, "ResetKeysButton", "BUTTON_RESET_KEYS", section.OnClickResetKeys, Theme.PrimaryText));
        section.ResetWithBestsDropdown = SettingsScreenLayout.DropdownRow(content, "ResetWithBests", "SETTING_RESET_WITH_BESTS", section.OnValueChangedResetWithBests);
        rows.Add(section.ResetWithBestsDropdown.Owner.Parent!);
        rows.Add(SettingsScreenLayout.Section(content, "SETTING_SECTION_WINDOW"));
        section.AlwaysOnTopToggle = SettingsScreenLayout.SwitchRow(content, "AlwaysOnTop", "SETTING_ALWAYS_ON_TOP", section.OnValueChangedAlwaysOnTop);
        section.CompactToggle = SettingsScreenLayout.SwitchRow(content, "Compact", "SETTING_COMPACT", section.OnValueChangedCompact);
        section.TextSizeDropdown = SettingsScreenLayout.DropdownRow(content, "TextSize", "SETTING_TEXT_SIZE", section.OnValueChangedTextSize);
        rows.Add(section.AlwaysOnTopToggle.Owner.Parent!);
        rows.Add(section.CompactToggle.Owner.Parent!);
        rows.Add(section.TextSizeDropdown.Owner.Parent!);
        return section;
    }

    /// <summary>The key's name on a well that is a button; the label shows "Press a key…" while it waits.</summary>
    private static Text KeyButton(SceneObject row, Action onClick)
    {
        var obj = Ui.Box(row, "KeyButton", new Vector2(1, 0.5f), new Vector2(KeyButtonWidth, KeyButtonHeight), new Vector2(-Theme.Margin, 0));
        var well = Ui.AddImage(obj, Theme.Background);
        well.CornerRadius = 12;
        Ui.AddButton(obj, well, onClick);
        var label = Ui.Stretched(obj, "KeyText", 16, 0, 16, 0);
        var text = Ui.AddText(Ui.Clipped(label), Theme.BodySize, Theme.Accent, TextAlignment.MiddleCenter);
        text.Ellipsis = true;
        // The label lies over the well, so it must take no hits if a press on the key's name is to
        // land on the button's graphic.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A row of secondary text under a setting, such as why it cannot work here; without a key its script fills it.</summary>
    internal static SceneObject Note(SceneObject content, string name, string? key, int lines = 2)
    {
        var row = Ui.Child(content, name);
        // Two lines give RowHeight - 40 and each further line adds 48, so four lines give
        // RowHeight - 40 + 96 = RowHeight + 56.
        RowLayout.Band(row, height: Theme.RowHeight - 40 + (lines - 2) * NoteLineHeight);
        var label = Ui.Stretched(row, "LabelText", Theme.Margin, 0, Theme.Margin, 0);
        var text = Ui.AddText(label, Theme.SmallSize, Theme.SecondaryText);
        text.Wrap = true;
        if (key is not null) Ui.Localised(text, key);
        return row;
    }
}
