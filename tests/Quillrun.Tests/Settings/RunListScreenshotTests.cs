/*
 * Pictures the Run list section with five rows, three columns and two panels chosen in the options
 * before the app starts, so the preview has to draw them without any switch being tapped.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Settings;

/// <summary>The settings screen's Run list section on a desktop, its preview in a setup other than the usual.</summary>
public sealed class RunListScreenshotTests : ScreenshotTestBase
{
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Run_list_section(int width, int height)
    {
        var desktop = new FakeDesktopOptions
        {
            RunList = new RunListSetup(5, RunColumns.Split | RunColumns.TimeSave | RunColumns.Delta, RunPanels.PreviousSegment | RunPanels.SumOfBest),
        };
        using var host = Start(width: width, height: height, desktop: desktop);
        host.DismissAlerts();
        host.Tap(Manager.GamesPanel.BackButton);
        var panel = Manager.SettingsPanel.Owner;
        var scroll = panel.FindChild("ScrollView")!.GetComponent<ScrollRect>()!;
        // The target is the figures inside the preview and not the section's heading, so the
        // picture is sure to have the part that depends on the setup.
        host.DragIntoView(scroll, panel.FindChild("ScrollView/Viewport/Content/RunListPreview/Figures")!);
        Shot(host, $"settings-run-list-{width}x{height}.png");
    }
}
