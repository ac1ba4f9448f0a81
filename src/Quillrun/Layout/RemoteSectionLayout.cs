/*
 * Builds the remote control and stream overlay settings as rows under content, around a
 * RemoteSection component on screen that receives their changes. The component comes first, since
 * the rows are given its methods as callbacks. Rows gathers the heading, settings and notes, but
 * ProblemRow is kept apart in its own field.
 */
using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The settings screen's "Other programs" section: control by other programs and its port, allow
/// other computers with what that means, the stream overlay with its address, and a port that is taken.
/// </summary>
public static class RemoteSectionLayout
{
    private const float PortWidth = 220;
    private const float PortHeight = 112;

    public static RemoteSection Build(SceneObject screen, SceneObject content)
    {
        var section = screen.AddComponent<RemoteSection>();
        var rows = section.Rows;
        rows.Add(SettingsScreenLayout.Section(content, "SETTING_SECTION_REMOTE"));
        section.ControlToggle = SettingsScreenLayout.SwitchRow(content, "Control", "SETTING_CONTROL", section.OnValueChangedControl);
        rows.Add(section.ControlToggle.Owner.Parent!);
        var portRow = SettingsScreenLayout.SettingRow(content, "ControlPortRow", "SETTING_CONTROL_PORT", PortWidth);
        var port = Ui.Box(portRow, "ControlPortField", new Vector2(1, 0.5f), new Vector2(PortWidth, PortHeight), new Vector2(-Theme.Margin, 0));
        section.PortField = InputFieldLayout.Build(port);
        // The field is built without a placeholder, and the section hears of the port when an edit
        // ends, not at each typed character.
        section.PortField.OnEndEdit.AddListener(section.OnEndEditPort);
        rows.Add(portRow);
        section.OtherComputersToggle = SettingsScreenLayout.SwitchRow(content, "OtherComputers", "SETTING_OTHER_COMPUTERS", section.OnValueChangedOtherComputers);
        rows.Add(section.OtherComputersToggle.Owner.Parent!);
        rows.Add(KeysSectionLayout.Note(content, "OtherComputersNote", "SETTING_OTHER_COMPUTERS_NOTE", lines: 4));
        section.OverlayToggle = SettingsScreenLayout.SwitchRow(content, "Overlay", "SETTING_OVERLAY", section.OnValueChangedOverlay);
        rows.Add(section.OverlayToggle.Owner.Parent!);
        var overlayNote = KeysSectionLayout.Note(content, "OverlayNote", null);
        // Note returns the row, not its text, so the text is looked up; index 0 is right because
        // Note creates a single Text. The null key left it unlocalised, for the section to fill.
        section.OverlayNoteText = overlayNote.GetComponentsInChildren<Text>()[0];
        rows.Add(overlayNote);
        section.ProblemRow = KeysSectionLayout.Note(content, "RemoteProblem", null);
        section.ProblemText = section.ProblemRow.GetComponentsInChildren<Text>()[0];
        return section;
    }
}
