/*
 * Checks that the Keys and Window sections and a FakeDesktopOptions stay in step in both
 * directions. Each test builds the options, opens the settings over them through OpenSettings,
 * works the rows by taps and key presses, and then compares the options with what the section
 * shows. The test keeps its own reference to the options, so it can also change them without the
 * screen taking part. Panel and Section go through the static Manager on each read and need a
 * running host.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Settings;

/// <summary>The settings screen's Keys and Window sections, over the desktop options of the platform.</summary>
public sealed class KeysSectionTests
{
    private static SettingsPanel Panel => Manager.SettingsPanel;
    private static KeysSection Section => Panel.Owner.GetComponent<KeysSection>()!;

    /// <summary>
    /// Null stands for a platform without desktop options. Alerts are closed before the tap, and
    /// the games screen's back button is the way into the settings. The caller owns the host and
    /// has to dispose it.
    /// </summary>
    private static HeadlessHost OpenSettings(FakeDesktopOptions? desktop)
    {
        var host = Start(desktop: desktop);
        host.DismissAlerts();
        host.Tap(Manager.GamesPanel.BackButton);
        Assert.Equal(Quillrun.Screens.Settings, Manager.CurScreen);
        return host;
    }

    /// <summary>
    /// A name that is not in the list gives null in spite of the return type, and the test then
    /// fails where the row is first used.
    /// </summary>
    private static SceneObject Row(string name) => Panel.Owner.FindChild("ScrollView/Viewport/Content/" + name)!;

    private static void TapInRow(HeadlessHost host, string row, string child)
    {
        var target = Row(row).FindChild(child)!;
        // The list is longer than the window may show, so the target is brought into view before
        // it is tapped.
        host.DragIntoView(Panel.Owner.FindChild("ScrollView")!.GetComponent<ScrollRect>()!, target);
        host.Tap(target);
    }

    private static string KeyShown(KeyAction action) => Section.KeyTexts[action].Value;

    [Fact]
    public void Deleting_all_data_deletes_the_desktop_settings_too()
    {
        var desktop = new FakeDesktopOptions { GlobalKeys = true, AlwaysOnTop = true, Compact = true, TextSize = 150 };
        desktop.Keys[KeyAction.Split] = "F9";
        using var host = OpenSettings(desktop);

        host.DragIntoView(Panel.Owner.FindChild("ScrollView")!.GetComponent<ScrollRect>()!, Row("ClearDataButton"));
        host.Tap(Row("ClearDataButton"));
        // Button 0 of the alert confirms the deletion.
        host.Tap(((AlertDialog)Assert.Single(Manager.Dialogs)).ButtonPanel.FindChild("0")!);

        Assert.Equal((false, false, false, 100), (desktop.GlobalKeys, desktop.AlwaysOnTop, desktop.Compact, desktop.TextSize));
        Assert.Equal(FakeDesktopOptions.Defaults, desktop.Keys);
        Assert.Equal("None", KeyShown(KeyAction.Split));
    }

    [Fact]
    public void Each_action_shows_its_key_a_click_takes_the_next_key_and_Escape_keeps_the_old_one()
    {
        var desktop = new FakeDesktopOptions();
        using var host = OpenSettings(desktop);
        // The keys come in the order of the enum's values. Split is the one without a key, Skip
        // has Keypad 2, and Keypad 5 belongs to the pause action.
        Assert.Equal(["Keypad 1", "None", "Keypad 2", "Keypad 8", "Keypad 5", "Keypad 3", "Keypad 9"], Enum.GetValues<KeyAction>().Select(KeyShown));

        TapInRow(host, "SplitKeyRow", "KeyButton");
        Assert.Equal("Press a key…", KeyShown(KeyAction.Split));
        desktop.Press("F9");
        // The step gives the section a frame in which to take up the press.
        host.Step();
        Assert.Equal("F9", KeyShown(KeyAction.Split));

        TapInRow(host, "SkipKeyRow", "KeyButton");
        // Escape ends the wait and is not bound itself, so Skip keeps Keypad 2 and no alert opens.
        desktop.Press("Escape");
        host.Step();
        Assert.Equal("Keypad 2", KeyShown(KeyAction.Skip));
        Assert.Empty(Manager.Dialogs);
    }

    [Fact]
    public void A_key_bound_twice_is_refused_with_a_message_and_a_reset_brings_the_defaults_back()
    {
        var desktop = new FakeDesktopOptions();
        using var host = OpenSettings(desktop);

        TapInRow(host, "TouchAreaKeyRow", "KeyButton");
        // Keypad 5 is already the default of the pause action, so the touch area has to keep
        // Keypad 1 and the alert has to name the action in the way.
        desktop.Press("Keypad 5");
        host.Step();

        Assert.Equal("Keypad 1", KeyShown(KeyAction.TouchArea));
        var alert = Assert.IsType<AlertDialog>(Assert.Single(Manager.Dialogs));
        Assert.Contains("That key already does “Pause or resume”.", Texts(alert.Owner).Single(t => t.Contains("That key")));
        host.DismissAlerts();

        // The binding is changed directly in the options, so the reset has something other than a
        // default to undo.
        desktop.Keys[KeyAction.Skip] = "F4";
        TapInRow(host, "ResetKeysButton", "LabelText");
        Assert.Equal("Keypad 2", KeyShown(KeyAction.Skip));
    }

    [Fact]
    public void The_switches_write_the_options_and_show_them_again_the_next_time()
    {
        var desktop = new FakeDesktopOptions();
        using var host = OpenSettings(desktop);
        Assert.False(Row("GlobalKeysProblem").ActiveSelf);

        TapInRow(host, "GlobalKeysRow", "GlobalKeysToggle");
        TapInRow(host, "AlwaysOnTopRow", "AlwaysOnTopToggle");
        TapInRow(host, "CompactRow", "CompactToggle");
        Assert.Equal((true, true, true), (desktop.GlobalKeys, desktop.AlwaysOnTop, desktop.Compact));

        // The option changes while its switch still stands on. Only a section that reads the
        // options again on opening shows Compact off afterwards.
        desktop.Compact = false;
        host.Tap(Panel.Owner.FindChild("TitleBar/BackButton")!);
        Assert.Equal(Quillrun.Screens.Games, Manager.CurScreen);
        host.Tap(Manager.GamesPanel.BackButton);
        Assert.Equal((true, true, false), (Section.GlobalKeysToggle.IsOn, Section.AlwaysOnTopToggle.IsOn, Section.CompactToggle.IsOn));
    }

    [Fact]
    public void Where_keys_cannot_be_heard_from_other_windows_the_screen_says_so_and_the_switch_is_off_limits()
    {
        using var host = OpenSettings(new FakeDesktopOptions { GlobalKeysProblem = "the session is not X11" });

        Assert.True(Row("GlobalKeysProblem").ActiveSelf);
        Assert.Contains("Global keys need an X11 session.", Texts(Row("GlobalKeysProblem")));
        Assert.False(Section.GlobalKeysToggle.Interactable);
        // The key rows stay, since only listening from other windows is ruled out.
        Assert.True(Row("TouchAreaKeyRow").ActiveSelf);
    }

    [Fact]
    public void Without_desktop_options_the_sections_are_not_shown()
    {
        using var host = OpenSettings(null);
        Assert.All(Section.Rows, row => Assert.False(row.ActiveSelf));
        Assert.False(Row("GlobalKeysProblem").ActiveSelf);
    }

    [Fact]
    public void The_text_size_is_kept_in_the_desktop_options_and_scales_the_layout_at_once()
    {
        var desktop = new FakeDesktopOptions { TextSize = 125 };
        using var host = OpenSettings(desktop);
        Assert.Equal(1.25f, host.Player.Zoom);
        Assert.Equal("125%", Section.TextSizeDropdown.CaptionText!.Value);
        var width = host.Player.Root.Transform.Rect.Width;

        // The dropdown's value is an index into TextSizes, so the position of 150 is looked up and
        // not written down.
        Section.TextSizeDropdown.Value = Array.IndexOf(KeysSection.TextSizes, 150);
        host.Step();

        Assert.Equal((150, 1.5f), (desktop.TextSize, host.Player.Zoom));
        // The root's width in layout units shrinks as the zoom grows: 1200 units at 1.25 would
        // become 1200 × 1.25 / 1.5 = 1000 at 1.5.
        Assert.Equal(width * 1.25f / 1.5f, host.Player.Root.Transform.Rect.Width, 0.01f);
    }

    [Fact]
    public void On_a_desktop_the_screen_width_and_height_settings_leave_no_band_and_are_not_offered()
    {
        using var host = OpenSettings(new FakeDesktopOptions());
        // Both values pick 70% in their lists. They are written straight to the store because the
        // rows for them are not offered here, and the games screen still has to fill the whole
        // root.
        Store.WidthOverride = 3;
        Store.HeightOverride = 4;
        host.Tap(Panel.Owner.FindChild("TitleBar/BackButton")!);
        host.Step();
        var games = Manager.GamesPanel.Owner.Transform.WorldRect;
        var root = host.Player.Root.Transform.Rect;
        Assert.Equal((root.Width, root.Height), (games.Width, games.Height));

        host.Tap(Manager.GamesPanel.BackButton);
        Assert.False(Row("WidthOverrideRow").ActiveSelf);
        Assert.False(Row("HeightOverrideRow").ActiveSelf);
    }
}
