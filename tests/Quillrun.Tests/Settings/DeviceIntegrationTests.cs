/*
 * Checks how the app deals with the device's rotation lock, with deferred calls and with the links
 * asset. The rotation and next-frame tests run a whole app on a headless host with a fake device
 * and move it on by focus changes and steps. The link tests call CommunityLinks directly with a
 * log in memory and need no running app.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Settings;

/// <summary>The rotation lock, deferred calls and the community addresses the app accepts.</summary>
public sealed class DeviceIntegrationTests
{
    private static bool[] Permissions(FakeDevice d) =>
        [d.AutorotateToPortrait, d.AutorotateToPortraitUpsideDown, d.AutorotateToLandscapeLeft, d.AutorotateToLandscapeRight];

    [Fact]
    public void Rotation_follows_the_system_lock_each_time_the_focus_changes()
    {
        using var host = Start();
        Assert.Equal([true, true, true, true], Permissions(host.Device));

        // Changing the system's lock alone leaves the four flags as they were. They are brought up
        // to date on a focus change, and losing the focus is enough.
        host.Device.SystemAutorotation = false;
        Assert.Equal([true, true, true, true], Permissions(host.Device));
        host.Focus(false);
        Assert.Equal([false, false, false, false], Permissions(host.Device));

        host.Device.SystemAutorotation = true;
        host.Focus(true);
        Assert.Equal([true, true, true, true], Permissions(host.Device));
    }

    [Fact]
    public void A_failing_rotation_query_is_logged_and_leaves_the_permissions_and_the_app_going()
    {
        using var host = Start();
        // The lock is switched off as well, because a query that worked would then turn the flags
        // false. Finding them true after the focus change shows that the failure left them alone.
        host.Device.SystemAutorotation = false;
        host.Device.AutorotationQueryError = new InvalidOperationException("no class RotationLockUtil");

        host.Focus(false);

        Assert.Equal([true, true, true, true], Permissions(host.Device));
        Assert.Contains(host.LogLines, l => l.StartsWith("RotationLockTester.OnApplicationFocus") && l.Contains("no class RotationLockUtil"));
        host.DismissAlerts();
        host.Tap(Manager.GamesPanel.BackButton);
        Assert.Equal(Quillrun.Screens.Settings, Manager.CurScreen);
    }

    [Fact]
    public void A_call_for_the_next_frame_runs_one_frame_later_and_one_on_an_inactive_owner_is_dropped_with_a_log_line()
    {
        using var host = Start();
        var calls = 0;
        void Count() => calls++;

        Utils.InvokeNextFrame(Manager, Count);
        Assert.Equal(0, calls);
        host.Step();
        Assert.Equal(1, calls);
        host.Step();
        Assert.Equal(1, calls);

        // The settings panel is not the screen in front here, so it is the inactive owner and the
        // count has to stay at 1.
        Utils.InvokeNextFrame(Manager.SettingsPanel, Count);
        host.Step();
        Assert.Equal(1, calls);
        Assert.Contains(host.LogLines, l => l.StartsWith("Trying to invoke ") && l.Contains(nameof(Count)) && l.EndsWith(" but it doesnt seem to exist"));
    }

    [Theory]
    [InlineData("https://discord.example/invite", "https://discord.example/invite")]
    [InlineData("http://twitch.example/quillrun", "http://twitch.example/quillrun")]
    [InlineData("", "")]
    [InlineData("javascript:alert(1)", "")]
    [InlineData("file:///etc/passwd", "")]
    [InlineData("ftp://example.org/x", "")]
    [InlineData("www.example.org", "")]
    [InlineData("/usr/bin/xterm", "")]
    public void Only_absolute_web_addresses_are_kept(string address, string kept)
    {
        var log = new MemoryLog();
        Assert.Equal(kept, CommunityLinks.WebAddress(address, "discord", log));
        // A refused address has to leave exactly one log line, while a kept one or one of length
        // zero must not.
        Assert.Equal(address.Length > 0 && kept.Length == 0, log.Lines.Count == 1);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[\"https://a.example/\"]")]
    public void An_unreadable_links_asset_shows_no_community_button(string text)
    {
        // The second text is valid JSON but an array, so a parse failure and a wrong shape both
        // have to end in None with a single log line.
        var log = new MemoryLog();
        var assets = new Localisation.MemoryTextAssets();
        assets.Assets[CommunityLinks.AssetPath] = text;
        Assert.Equal(CommunityLinks.None, CommunityLinks.Read(assets, log));
        Assert.Single(log.Lines);
    }
}
