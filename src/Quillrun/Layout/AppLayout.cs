/*
 * Assembles the scene in one pass, from the shared services on the player's root down to the
 * screens. Build fills AppServices step by step, then passes the ScreenManager's object to each
 * screen builder as parent and keeps what they return on the manager. The order matters to code
 * that looks up a service: Store, Texts and Screens are all assigned before the first panel is
 * built.
 */
using Quillrun.Engine;

namespace Quillrun;

/// <summary>Builds the whole scene under the root canvas and wires the screen manager's references.</summary>
public static class AppLayout
{
    /// <param name="bindings">The host's key bindings (a desktop's); null where there are none.</param>
    public static ScreenManager Build(Player player, IKeyBindings? bindings = null)
    {
        var root = player.Root;
        var services = root.AddComponent<AppServices>();
        services.Platform = player.Platform;
        player.Scene.ClearColor = Theme.Background;
        Ui.Fill(Ui.Stretched(root, "Background"), Theme.Background);
        var store = Ui.Child(root, "UserDataController").AddComponent<UserDataController>();
        store.Platform = player.Platform;
        store.SystemIcons = BuiltInIcons.All;
        services.Store = store;
        services.Texts = Ui.Child(root, "TextManager").AddComponent<TextManager>();
        services.Texts.Platform = player.Platform;

        var obj = Ui.Stretched(root, "ScreenManager");
        obj.AddComponent<DeviceOrientationListener>();
        var manager = obj.AddComponent<ScreenManager>();
        manager.Platform = player.Platform;
        // The same bindings, null included, also go to the settings screen below, so both work
        // from one object.
        manager.KeyBindings = bindings;
        services.Screens = manager;
        manager.GamesPanel = GamesScreenLayout.Build(obj);
        manager.CatsPanel = CatsScreenLayout.Build(obj);
        manager.SegsPanel = SegsScreenLayout.Build(obj);
        manager.SettingsPanel = SettingsScreenLayout.Build(obj, bindings);
        manager.StatusBarPanel = StatusBarLayout.Build(obj);
        manager.IconPicker = IconPickerLayout.Build(obj);
        // Parented to the root, not to the manager's object like the panels, so it is a later
        // sibling of the whole screen tree it dims.
        manager.ActivityFilter = ActivityFilterLayout.Build(root);
        // Unlike the panels, this is a template wrapping the alert's build method, not a finished
        // object.
        manager.AlertDialog = AlertDialogLayout.Template();
        Ui.Child(root, "RotationLockTester").AddComponent<RotationLockTester>();
        SetSplitColours(manager);
        return manager;
    }

    /// <summary>
    /// Runs as Build's last step, so the manager's split colours are not yet set from the theme
    /// while the panels are being built.
    /// </summary>
    private static void SetSplitColours(ScreenManager manager)
    {
        manager.GoldSplitColor = Theme.Gold;
        manager.SlowSplitColor = Theme.Slow;
        manager.FastSplitColor = Theme.Fast;
        manager.BehindGainedColor = Theme.BehindGained;
        manager.BehindLostColor = Theme.BehindLost;
        manager.AheadGainedColor = Theme.AheadGained;
        manager.AheadLostColor = Theme.AheadLost;
    }
}
