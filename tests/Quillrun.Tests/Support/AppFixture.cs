using Quillrun.Engine;

namespace Quillrun.Tests.Support;

/// <summary>Starts the whole app headless, as a person would launch it, and hands out its parts.</summary>
public static class AppFixture
{
    // The app of the test under way: each test's flow sees its own, so tests of different classes run at once.
    private static readonly AsyncLocal<HeadlessHost?> CurrentHost = new();

    /// <summary>The services of the app the test started last (in its own flow: see <see cref="Use"/> for a host started elsewhere).</summary>
    public static AppServices App => CurrentHost.Value is { } host
        ? AppServices.Of(host.Player.Root)
        : throw new InvalidOperationException("this test started no app in its own flow; Use the host it started elsewhere");

    /// <summary>Builds the app, runs the creation step and the first frame (the screen manager's start).</summary>
    /// <param name="dataDir">A data directory to reuse across restarts; a fresh one when null.</param>
    /// <param name="assetsRoot">A text assets folder in place of the shipped one.</param>
    /// <param name="http">Where the app's requests go instead: a loop-back server.</param>
    /// <param name="desktop">Desktop-only options, as the desktop host offers them.</param>
    public static HeadlessHost Start(string? dataDir = null, string language = "English", int width = 1080, int height = 1920,
        Action<FakeDevice>? device = null, string? assetsRoot = null, Uri? http = null, TimeSpan? httpTimeout = null,
        FakeDesktopOptions? desktop = null)
    {
        Action<Player> build = desktop is null ? QuillrunApp.BuildScene : player => QuillrunApp.BuildDesktopScene(player, desktop);
        var host = new HeadlessHost(build, dataDir, language, width, height, http, assetsRoot, httpTimeout, desktop);
        host.Disposed += QuillrunApp.ClearInstances;
        Use(host);
        device?.Invoke(host.Device);
        QuillrunApp.StartHeadless(host);
        return host;
    }

    /// <summary>Writes a user data file by running the app once on <paramref name="dataDir"/> and saving what <paramref name="fill"/> made.</summary>
    /// <param name="version">The app version that writes the file.</param>
    public static void Seed(string dataDir, Action<UserData> fill, string version = "test")
    {
        using var host = Start(dataDir, device: d => d.Version = version);
        fill(Store.Userdata);
        Store.Save();
    }

    /// <summary>A game with the given category names, each with <paramref name="segments"/> named segments.</summary>
    public static UserDataGame Game(string name, int segments = 0, params string[] cats) => new()
    {
        name = name,
        categories = cats.Select(c => new UserDataCategory
        {
            name = c,
            segments = Enumerable.Range(1, segments).Select(i => new UserDataSegment { name = "Seg " + i }).ToList(),
        }).ToList(),
    };

    /// <summary>Makes <paramref name="host"/> the app the accessors below hand out, for a host built by hand.</summary>
    public static void Use(HeadlessHost host) => CurrentHost.Value = host;

    public static ScreenManager Manager => App.Screens;
    public static UserDataController Store => App.Store;
    public static TextManager Strings => App.Texts;

    /// <summary>Closes the alert on top, if any, with its last button (the back key's answer).</summary>
    public static void DismissAlerts(this HeadlessHost host)
    {
        while (Manager.Dialogs.Count > 0) host.PressBack();
    }

    /// <summary>The texts of every active label under <paramref name="obj"/>, in tree order.</summary>
    public static List<string> Texts(SceneObject obj) =>
        obj.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();

    public static List<SceneObject> Rows(PanelController panel) => panel.ContentPanel.Children.ToList();
}
