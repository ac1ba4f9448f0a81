/*
 * Checks the switches, the port field and the problem row of the Other programs section against a
 * FakeDesktopOptions. OpenSettings starts the app and goes to the settings, TapInRow works a
 * control, and the tests compare the options with the section's texts. The section is found
 * through the static Manager, so the class joins the App collection and does not run in parallel
 * with others in it.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Settings;

/// <summary>The settings screen's "Other programs" section, over the servers' options of the platform.</summary>
[Collection("App")]
public sealed class RemoteSectionTests
{
    private static SettingsPanel Panel => Manager.SettingsPanel;
    private static RemoteSection Section => Panel.Owner.GetComponent<RemoteSection>()!;

    private static HeadlessHost OpenSettings(FakeDesktopOptions? desktop)
    {
        var host = Start(desktop: desktop);
        host.DismissAlerts();
        host.Tap(Manager.GamesPanel.BackButton);
        return host;
    }

    private static SceneObject Row(string name) => Panel.Owner.FindChild("ScrollView/Viewport/Content/" + name)!;

    private static void TapInRow(HeadlessHost host, string row, string child)
    {
        var target = Row(row).FindChild(child)!;
        host.DragIntoView(Panel.Owner.FindChild("ScrollView")!.GetComponent<ScrollRect>()!, target);
        host.Tap(target);
    }

    [Fact]
    public void The_switches_and_the_port_write_the_options_and_a_port_that_is_no_port_shows_the_old_one_again()
    {
        var desktop = new FakeDesktopOptions();
        using var host = OpenSettings(desktop);
        Assert.Equal("16834", Section.PortField.Value);
        Assert.Contains("http://127.0.0.1:16835/", Section.OverlayNoteText.Value);
        Assert.False(Section.ProblemRow.ActiveSelf);

        TapInRow(host, "ControlRow", "ControlToggle");
        TapInRow(host, "OtherComputersRow", "OtherComputersToggle");
        TapInRow(host, "OverlayRow", "OverlayToggle");
        Assert.Equal((true, true, true), (desktop.Control, desktop.AllowOtherComputers, desktop.Overlay));

        // The order matters, because a refused entry has to show the port kept before it. After
        // 20000 is taken, 0, 70000 (above the highest port, 65535) and a word leave it standing,
        // and the last entry is taken with its blanks cut off.
        foreach (var (typed, kept) in new[] { ("20000", 20000), ("0", 20000), ("70000", 20000), ("port", 20000), (" 16900 ", 16900) })
        {
            TapInRow(host, "ControlPortRow", "ControlPortField");
            // Selecting the whole text first makes the typed port replace the old one instead of
            // joining it.
            host.PressKey(Key.A, KeyModifiers.Control);
            host.Type(typed);
            host.PressKey(Key.Enter);
            Assert.Equal(kept, desktop.ControlPort);
            Assert.Equal(kept.ToString(), Section.PortField.Value);
        }
    }

    [Fact]
    public void A_port_taken_by_another_program_is_named_and_without_servers_the_section_is_not_shown()
    {
        // The block ends the first app before the second starts, since Section finds its panel
        // through the one static Manager.
        using (var host = OpenSettings(new FakeDesktopOptions { Control = true, FailedPort = 16834 }))
        {
            Assert.True(Section.ProblemRow.ActiveSelf);
            Assert.Contains("Port 16834 is in use", Section.ProblemText.Value);
        }
        using (var host = OpenSettings(null))
        {
            Assert.All(Section.Rows, row => Assert.False(row.ActiveSelf));
            Assert.False(Section.ProblemRow.ActiveSelf);
        }
    }
}
