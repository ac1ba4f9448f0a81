using Quillrun.Engine;
using Quillrun.Tests.Support;

namespace Quillrun.Tests.Screens;

/// <summary>Works an editing row as a person does: scrolls a part into view, taps it, types into its fields.</summary>
internal static class RowDriver
{
    /// <summary>Scrolls <paramref name="target"/> into the list's view and taps it.</summary>
    public static void Press(this HeadlessHost host, PanelController panel, SceneObject target)
    {
        panel.ScrollToShowAtBottom(target);
        host.Step();
        host.Tap(target);
    }

    /// <summary>Taps the field, replaces its text by <paramref name="text"/> and ends the edit with Enter.</summary>
    public static void Fill(this HeadlessHost host, PanelController panel, InputField field, string text)
    {
        host.Press(panel, field.Owner);
        host.PressKey(Key.A, KeyModifiers.Control);
        if (text.Length > 0) host.Type(text);
        else host.PressKey(Key.Backspace);
        host.PressKey(Key.Enter);
    }

    /// <summary>Opens a folding panel of a row by its header.</summary>
    public static void Open(this HeadlessHost host, PanelController panel, SceneObject row, string panelName)
    {
        var expanding = row.FindChild(panelName)!.GetComponent<ExpandingPanel>()!;
        if (!expanding.IsExpanded) host.Press(panel, row.FindChild(panelName + "/HeaderButton")!);
    }

    public static SceneObject Footer(PanelController panel, string button) => panel.FooterPanel.FindChild(button)!;
}
