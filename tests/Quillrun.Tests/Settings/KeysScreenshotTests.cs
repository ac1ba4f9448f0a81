/*
 * Pictures the Keys section with global keys switched on and the Split button waiting for its key.
 * The test goes from the games screen to the settings, scrolls to the section, taps the button and
 * takes the shot.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Settings;

/// <summary>The settings screen's Keys and Window sections on a desktop, one key waiting for a press.</summary>
public sealed class KeysScreenshotTests : ScreenshotTestBase
{
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Keys_section(int width, int height)
    {
        var desktop = new FakeDesktopOptions { GlobalKeys = true };
        using var host = Start(width: width, height: height, desktop: desktop);
        host.DismissAlerts();
        host.Tap(Manager.GamesPanel.BackButton);
        var panel = Manager.SettingsPanel.Owner;
        var scroll = panel.FindChild("ScrollView")!.GetComponent<ScrollRect>()!;
        var split = panel.FindChild("ScrollView/Viewport/Content/SplitKeyRow/KeyButton")!;
        host.DragIntoView(scroll, panel.FindChild("ScrollView/Viewport/Content/CompactRow")!);
        // This drag comes last, so it settles where the list stands for the tap and the picture.
        host.DragIntoView(scroll, panel.FindChild("ScrollView/Viewport/Content/SETTING_SECTION_KEYS")!);
        // No key is pressed after this tap, so the button still waits in the picture.
        host.Tap(split);
        Shot(host, $"settings-keys-{width}x{height}.png");
    }
}
