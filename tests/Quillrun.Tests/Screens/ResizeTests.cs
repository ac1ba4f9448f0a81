/*
 * Checks how the width and height settings inset the showing screen and the status bar. A setting
 * is stored first and takes effect when ResizePanel runs, either called by the test or set off by
 * a change of orientation. Expected edges are worked out as shares of the scene root's size, since
 * the offsets are in the root's units.
 */
using System.Numerics;
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

public sealed class ResizeTests
{
    /// <summary>
    /// Read afresh at each use, because a window resize changes it.
    /// </summary>
    private static Vector2 RootSize => Manager.Owner.Scene!.Root.Transform.Rect.Size;

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.1f)]
    [InlineData(2, 0.2f)]
    [InlineData(3, 0.3f)]
    public void The_width_setting_moves_the_right_edge_of_the_screen_and_the_status_bar(int widthOverride, float share)
    {
        using var host = Start();
        Store.WidthOverride = widthOverride;
        // Height setting 1 shows the status bar, so that its right edge can be checked along with
        // the screen's.
        Store.HeightOverride = 1;
        Manager.ResizePanel(Manager.GamesPanel.Owner);
        host.Step();
        var w = RootSize.X;
        // Insets from the right are negative: with a root 1000 wide, a share of 0.1 gives -100,
        // which leaves the right edge at 900.
        Assert.Equal(new Vector2(-share * w, 0), Manager.StatusBarPanel.Transform.OffsetMax);
        Assert.Equal(w - share * w, Manager.GamesPanel.RectTransform.WorldRect.XMax, 3);
        Assert.Equal(w - share * w, Manager.StatusBarPanel.Transform.WorldRect.XMax, 3);
        Assert.Equal(0, Manager.GamesPanel.RectTransform.WorldRect.XMin);
    }

    /// <summary>
    /// Setting 1 is left out because it shows the status bar instead of taking a share, so 2 stands
    /// for 0.1 and 4 for 0.3.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, 0.1f)]
    [InlineData(3, 0.2f)]
    [InlineData(4, 0.3f)]
    public void The_height_percentages_lower_the_top_edge_and_keep_the_status_bar_hidden(int heightOverride, float share)
    {
        using var host = Start();
        Store.HeightOverride = heightOverride;
        Manager.ResizePanel(Manager.GamesPanel.Owner);
        host.Step();
        var h = RootSize.Y;
        Assert.False(Manager.StatusBarPanel.ActiveSelf);
        Assert.Equal(-share * h, Manager.GamesPanel.RectTransform.OffsetMax.Y);
        Assert.Equal(0, Manager.GamesPanel.RectTransform.WorldRect.YMin);
    }

    [Fact]
    public void The_status_bar_setting_shows_the_bar_and_starts_the_screen_below_it()
    {
        using var host = Start();
        Store.HeightOverride = 1;
        Manager.ResizePanel(Manager.GamesPanel.Owner);
        host.Step();
        Assert.True(Manager.StatusBarPanel.ActiveSelf);
        var bar = Manager.StatusBarPanel.Transform.WorldRect;
        Assert.Equal(RootSize.Y, bar.YMax, 3);
        Assert.Equal(bar.YMin, Manager.GamesPanel.RectTransform.WorldRect.YMax, 3);

        Store.HeightOverride = 0;
        Manager.ResizePanel(Manager.GamesPanel.Owner);
        Assert.False(Manager.StatusBarPanel.ActiveSelf);
        Assert.Equal(Vector2.Zero, Manager.GamesPanel.RectTransform.OffsetMax);
    }

    [Theory]
    [InlineData(4, 0, "unknown WidthOverride: 4")]
    [InlineData(0, 5, "unknown HeightOverride: 5")]
    [InlineData(-1, 0, "unknown WidthOverride: -1")]
    public void A_setting_out_of_range_is_logged_and_leaves_the_screen_as_it_was(int widthOverride, int heightOverride, string line)
    {
        using var host = Start();
        // A non-zero inset is applied first, so a reset to zero would be noticed.
        Store.WidthOverride = 2;
        Manager.ResizePanel(Manager.GamesPanel.Owner);
        var before = Manager.GamesPanel.RectTransform.OffsetMax;
        // Written straight into the user data, past the Store properties. In the second case width
        // 0 is valid by itself, yet the old inset stays, so one bad setting holds back both.
        Store.Userdata.widthOverride = widthOverride;
        Store.Userdata.heightOverride = heightOverride;
        Manager.ResizePanel(Manager.GamesPanel.Owner);
        Assert.Equal(before, Manager.GamesPanel.RectTransform.OffsetMax);
        Assert.Contains(line, host.LogLines);
    }

    [Fact]
    public void Turning_the_device_resizes_the_showing_screen_once_and_a_same_orientation_resize_does_nothing()
    {
        using var host = Start();
        host.DismissAlerts();
        Store.WidthOverride = 1;
        // The start is in portrait, so this is a real turn and applies the width setting.
        host.Resize(1920, 1080);
        Assert.Equal(1, host.LogLines.Count(l => l == "orientation changed"));
        Assert.Equal(-0.1f * RootSize.X, Manager.GamesPanel.RectTransform.OffsetMax.X, 3);

        Store.WidthOverride = 2;
        host.Resize(1600, 900);
        host.Step();
        Assert.Equal(1, host.LogLines.Count(l => l == "orientation changed"));
        // Landscape to landscape: the stored width 2 must not have been applied yet. The turn back
        // to portrait below applies it.
        Assert.NotEqual(-0.2f * RootSize.X, Manager.GamesPanel.RectTransform.OffsetMax.X, 3);

        host.Resize(900, 1600);
        Assert.Equal(2, host.LogLines.Count(l => l == "orientation changed"));
        Assert.Equal(-0.2f * RootSize.X, Manager.GamesPanel.RectTransform.OffsetMax.X, 3);
    }
}
