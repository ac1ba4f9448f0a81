/*
 * Pictures the Other programs section with the control server and the overlay switched on in the
 * fake options. The App collection keeps xUnit from running this class in parallel with others of
 * that collection, which matters because the app is reached through static members.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Settings;

/// <summary>The settings screen's Other programs section on a desktop, the control server and the overlay switched on.</summary>
[Collection("App")]
public sealed class RemoteScreenshotTests : ScreenshotTestBase
{
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Other_programs_section(int width, int height)
    {
        var desktop = new FakeDesktopOptions { Control = true, Overlay = true };
        using var host = Start(width: width, height: height, desktop: desktop);
        host.DismissAlerts();
        host.Tap(Manager.GamesPanel.BackButton);
        var panel = Manager.SettingsPanel.Owner;
        var scroll = panel.FindChild("ScrollView")!.GetComponent<ScrollRect>()!;
        // The note is brought into view first and the heading last, so the second drag settles
        // what the picture shows.
        host.DragIntoView(scroll, panel.FindChild("ScrollView/Viewport/Content/OverlayNote")!);
        host.DragIntoView(scroll, panel.FindChild("ScrollView/Viewport/Content/SETTING_SECTION_REMOTE")!);
        Shot(host, $"settings-remote-{width}x{height}.png");
    }
}
