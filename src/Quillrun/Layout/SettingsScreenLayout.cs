/*
 * Builds the settings screen's object tree and connects its controls to the SettingsPanel
 * component. Build adds the panel first, because each row takes one of its methods as callback,
 * then adds headings and rows to one scrolling column in the order they are to appear. The row
 * helpers share one pattern: SettingRow makes the band and label, and DropdownRow or SwitchRow
 * puts a control at its right end and returns it for the panel to keep. Options and current values
 * are not set here, only the controls and their listeners.
 */
using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The settings screen: under its title bar a scrolling column of sections, one row per setting with
/// its label on the left and its control on the right, then the about, community and data buttons
/// and the footer with the app's name and version.
/// </summary>
public static class SettingsScreenLayout
{
    private const float ControlWidth = 500;
    private const float ControlHeight = 112;
    private const float SectionHeight = 110;
    /// <summary>
    /// The knob is 88 - 2 * 10 = 68 wide, so between off and on it shifts 168 - 20 - 68 = 80 units.
    /// </summary>
    private const float SwitchWidth = 168;
    private const float SwitchHeight = 88;
    private const float KnobInset = 10;

    /// <param name="bindings">The host's key bindings, for the desktop's sections; null where there are none.</param>
    public static SettingsPanel Build(SceneObject parent, IKeyBindings? bindings)
    {
        var screen = Ui.Child(parent, "SettingsPanel");
        screen.Transform.Stretch();
        Ui.AddImage(screen, Theme.Background);
        var panel = screen.AddComponent<SettingsPanel>();
        var (_, content) = ListFrameLayout.AutoScrollingList(screen);
        // The screen service is looked up when the button is pressed, not while the screen is
        // being built.
        var bar = ListFrameLayout.TitleBar(screen, FrameIcons.Back, () => AppServices.Of(screen).Screens.OnClickBackButton(), out _);
        Ui.Localised(ListFrameLayout.Title(bar, withSubtitle: false), "SETTINGS_TITLE");

        Section(content, "SETTING_SECTION_TIMER");
        panel.TimerPrecisionDropdown = DropdownRow(content, "TimerPrecision", "SETTING_PRECISION", panel.OnValueChangedTimerPrecisionDropdown);
        panel.TimerFormatDropdown = DropdownRow(content, "TimerFormat", "SETTING_FORMAT", panel.OnValueChangedTimerFormatDropdown);
        panel.SplitsIOPromptDropdown = DropdownRow(content, "SplitsIOPrompt", "SETTING_SPLITSIO_PROMPT", panel.OnValueChangedSplitsIOPrompt);

        Section(content, "SETTING_SECTION_DISPLAY");
        panel.LanguageDropdown = DropdownRow(content, "Language", "SETTING_LANGUAGE", panel.OnValueLanguageDropdown);
        panel.WidthOverrideDropdown = DropdownRow(content, "WidthOverride", "SETTING_WIDTH", panel.OnValueChangedWidthOverride);
        panel.HeightOverrideDropdown = DropdownRow(content, "HeightOverride", "SETTING_HEIGHT", panel.OnValueChangedHeightOverride);
        panel.DisableScreenlockToggle = SwitchRow(content, "DisableScreenlock", "SETTING_SCREENLOCK", panel.OnValueChangedScreenlockToggle);
        panel.ComparisonDropdown = DropdownRow(content, "Comparison", "SETTING_COMPARISON", panel.OnValueChangedComparisonDropdown);

        // These three builders append their own rows to the same column, so the place of the calls
        // decides where their sections appear. The bindings are passed on as they came, null
        // included.
        KeysSectionLayout.Build(screen, content, bindings);
        RunListSectionLayout.Build(screen, content);
        RemoteSectionLayout.Build(screen, content);

        Section(content, "SETTING_SECTION_ABOUT");
        ButtonRow(content, "AboutButton", "BUTTON_ABOUT", panel.OnClickAboutButton, Theme.PrimaryText);
        ButtonRow(content, "FAQButton", "BUTTON_FAQ", panel.OnClickFAQButton, Theme.PrimaryText);
        // The four link rows are kept on the panel so that it can reach them later; the About, FAQ
        // and clear-data rows need only their click handler, so their objects are dropped.
        panel.FacebookLinkButton = ButtonRow(content, "FacebookLinkButton", "BUTTON_FACEBOOK", panel.OnClickFacebookLinkButton, Theme.PrimaryText);
        panel.TwitchLinkButton = ButtonRow(content, "TwitchLinkButton", "BUTTON_TWITCH", panel.OnClickTwitchLinkButton, Theme.PrimaryText);
        panel.TwitterLinkButton = ButtonRow(content, "TwitterLinkButton", "BUTTON_TWITTER", panel.OnClickTwitterLinkButton, Theme.PrimaryText);
        panel.DiscordLinkButton = ButtonRow(content, "DiscordLinkButton", "BUTTON_DISCORD", panel.OnClickDiscordLinkButton, Theme.PrimaryText);

        Section(content, "SETTING_SECTION_DATA");
        ButtonRow(content, "ClearDataButton", "BUTTON_CLEAR_DATA", panel.OnClickClearDataButton, Theme.Danger);
        Footer(content);
        return panel;
    }

    /// <summary>A section's heading above its rows, in the accent colour.</summary>
    internal static SceneObject Section(SceneObject content, string key)
    {
        // The text key doubles as the object's name, so a key used for two headings in one column
        // would give two children the same name.
        var obj = Ui.Child(content, key);
        Ui.FixedHeight(obj, SectionHeight);
        var label = Ui.Stretched(obj, "LabelText", Theme.Margin, 12, Theme.Margin, 0);
        Ui.Localised(Ui.AddText(label, Theme.SmallSize, Theme.Accent, TextAlignment.LowerLeft, FontStyle.Bold), key);
        return obj;
    }

    /// <summary>A row band with the setting's name on its left, leaving <paramref name="controlWidth"/> free on the right.</summary>
    internal static SceneObject SettingRow(SceneObject content, string name, string key, float controlWidth)
    {
        var row = Ui.Child(content, name);
        RowLayout.Band(row);
        // The right inset is the control's width plus a margin on each side of it. For a dropdown
        // that is 500 + 2 * 32 = 564, which leaves 1080 - 32 - 564 = 484 units for the name at the
        // reference width.
        var label = Ui.Stretched(row, "LabelText", Theme.Margin, 0, controlWidth + 2 * Theme.Margin, 0);
        var text = Ui.AddText(label, Theme.BodySize, Theme.PrimaryText);
        // A long translation goes onto a further line instead of running on towards the control.
        text.Wrap = true;
        Ui.Localised(text, key);
        return row;
    }

    /// <summary>The dropdown takes the right half of the row, at least <see cref="ControlWidth"/>; the name the rest.</summary>
    internal static Dropdown DropdownRow(SceneObject content, string name, string key, Action<int> onChange)
    {
        // One name gives both objects theirs: "Language" becomes "LanguageRow" and, inside it,
        // "LanguageDropdown".
        var row = SettingRow(content, name + "Row", key, ControlWidth);
        var obj = Ui.Box(row, name + "Dropdown", new Vector2(1, 0.5f), new Vector2(ControlWidth, ControlHeight), new Vector2(-Theme.Margin, 0));
        // The box above starts at ControlWidth; the column component is given the control, the
        // label and that width as a minimum, so that it can share out the row between them.
        // Changing the box's width alone would leave the minimum behind.
        var column = row.AddComponent<ControlColumn>();
        column.Control = obj.Transform;
        // Relies on the child name that SettingRow gives its label; renaming it there makes this
        // lookup fail when the screen is built.
        column.Label = row.FindChild("LabelText")!.Transform;
        column.MinWidth = ControlWidth;
        var well = Ui.AddImage(obj, Theme.Background);
        well.CornerRadius = 12;
        var chevron = Ui.Box(obj, "Arrow", new Vector2(1, 0.5f), new Vector2(64), new Vector2(-16, 0));
        Ui.Fill(chevron, Theme.SecondaryText).Sprite = FrameIcons.Expand;
        // The arrow takes 16 + 64 = 80 units at the right, so an inset of 96 keeps the chosen
        // option's text 16 units clear of it.
        var caption = Ui.Stretched(obj, "Label", 24, 0, 96, 0);
        var text = Ui.AddText(Ui.Clipped(caption), Theme.BodySize, Theme.PrimaryText);
        text.Ellipsis = true;
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.TargetGraphic = well;
        dropdown.CaptionText = text;
        dropdown.ListStyle = Theme.DropdownList;
        // Options in the open list are 160 - 20 = 140 high, a little lower than a settings row.
        dropdown.ItemHeight = Theme.RowHeight - 20;
        dropdown.ItemFontSize = Theme.BodySize;
        dropdown.OnValueChanged.AddListener(onChange);
        return dropdown;
    }

    /// <summary>An on/off switch: the knob on the left over a dark track while off, on the right over the accent while on.</summary>
    internal static Toggle SwitchRow(SceneObject content, string name, string key, Action<bool> onChange)
    {
        // Both states are built at once. The dark track and its left knob stay in place, and the
        // "Checkmark" layer, an accent track with its own right knob, lies over them at the same
        // size. The accent is opaque and the radius is the same, so the layer hides the off state
        // completely while it shows.
        var row = SettingRow(content, name + "Row", key, SwitchWidth);
        var obj = Ui.Box(row, name + "Toggle", new Vector2(1, 0.5f), new Vector2(SwitchWidth, SwitchHeight), new Vector2(-Theme.Margin, 0));
        var track = Ui.AddImage(obj, Theme.Background);
        track.CornerRadius = SwitchHeight / 2;
        Knob(obj, 0, Theme.SecondaryText);
        var on = Ui.Stretched(obj, "Checkmark");
        var onTrack = Ui.Fill(on, Theme.Accent);
        onTrack.CornerRadius = SwitchHeight / 2;
        Knob(on, 1, Theme.PrimaryText);
        var toggle = obj.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        // The toggle is given the accent track's image, not the knob's, as the graphic that marks
        // it on.
        toggle.Checkmark = onTrack;
        toggle.OnValueChanged.AddListener(onChange);
        return toggle;
    }

    /// <summary>
    /// Side is the anchor across the track, 0 for the left end and 1 for the right, and the inset's
    /// sign follows it so that the knob moves inwards from either end. Half its size as corner
    /// radius makes the square a circle: 68 wide, radius 34.
    /// </summary>
    private static void Knob(SceneObject track, float side, Color color)
    {
        var size = SwitchHeight - 2 * KnobInset;
        var knob = Ui.Box(track, "Knob", new Vector2(side, 0.5f), new Vector2(size), new Vector2(side == 0 ? KnobInset : -KnobInset, 0));
        Ui.Fill(knob, color).CornerRadius = size / 2;
    }

    /// <summary>A whole row that is a button: its label, and an arrow at the right.</summary>
    internal static SceneObject ButtonRow(SceneObject content, string name, string key, Action onClick, Color color)
    {
        var row = Ui.Child(content, name);
        RowLayout.Band(row, onClick);
        // The arrow ends one margin from the edge and so takes 32 + 64 = 96 units; the inset of 32
        // + 96 = 128 leaves another margin between it and the label.
        var label = Ui.Stretched(row, "LabelText", Theme.Margin, 0, Theme.Margin + 96, 0);
        Ui.Localised(Ui.AddText(label, Theme.BodySize, color), key);
        var arrow = Ui.Box(row, "Arrow", new Vector2(1, 0.5f), new Vector2(64), new Vector2(-Theme.Margin, 0));
        Ui.Fill(arrow, Theme.SecondaryText).Sprite = FrameIcons.Open;
        return row;
    }

    /// <summary>
    /// The text gets no value here; the FooterText component is put on the same object, after the
    /// text it belongs with.
    /// </summary>
    private static void Footer(SceneObject content)
    {
        var obj = Ui.Child(content, "FooterText");
        Ui.FixedHeight(obj, Theme.RowHeight);
        var text = Ui.AddText(obj, Theme.SmallSize, Theme.SecondaryText, TextAlignment.MiddleCenter);
        obj.AddComponent<FooterText>();
        // The footer is only read, so its text does not catch presses.
        text.RaycastTarget = false;
    }
}
