using System.Reflection;
using System.Text.Json;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The composition root. <see cref="BuildScene"/> lays out the whole app on a player; the host then
/// runs the creation step (the three singletons take their Instance) and the first frame runs the
/// screen manager's start. <see cref="ClearInstances"/> lets the next app in the same process begin anew.
/// </summary>
public static class QuillrunApp
{
    /// <summary>The version the user data file is stamped with and the footer shows; the update steps key on it.</summary>
    /// <remarks>The build's Version property is its one home.</remarks>
    public static readonly string Version = typeof(QuillrunApp).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "AppVersion").Value!;

    public static void BuildScene(Player player) => AppLayout.Build(player);

    /// <summary>The scene of a host that has keys to bind: a desktop.</summary>
    public static void BuildDesktopScene(Player player, IKeyBindings bindings) => AppLayout.Build(player, bindings);

    /// <summary>
    /// First-time work of the first frame that touches no scene: the frame's and the built-in icons
    /// drawn from their path data, the fonts found and a text shaped, the file and table readers run
    /// once, each on a thread of the pool. A host starts it while it opens its window; whatever is
    /// not done by then is done on first use, as without it.
    /// </summary>
    public static Task WarmUp() => Task.WhenAll(
        Task.Run(() => _ = (FrameIcons.Settings, FrameIcons.Edit, FrameIcons.Add, FrameIcons.Back)),
        Task.Run(() => BuiltInIcons.All),
        Task.Run(() => TextLayout.MeasureWidth("Games 0123456789", Theme.TitleSize, FontStyle.Bold)),
        Task.Run(() => UserDataReader.Read(new UserDataWriter().Write(new UserData()).ToArray())),
        Task.Run(() => JsonSerializer.Deserialize("""{"items": [{"key": "K", "value": "V"}]}""", LocalizationJsonContext.Default.LocalizationData)));

    /// <summary>
    /// Runs the first frame of an app built on <paramref name="host"/>, then frames until the user
    /// data is loaded and the last screen shows, as a person sees the app once it has started.
    /// </summary>
    public static void StartHeadless(HeadlessHost host)
    {
        host.Step();
        var screens = AppServices.Of(host.Player.Root).Screens;
        for (var frames = 0; !screens.IsStarted; frames++)
        {
            if (frames > 10_000) throw new TimeoutException("the app did not finish starting: " + string.Join('\n', host.LogLines.TakeLast(5)));
            Thread.Sleep(1);
            host.Step();
        }
    }

    public static void ClearInstances()
    {
        ScreenManager.ClearInstance();
        UserDataController.ClearInstance();
        TextManager.ClearInstance();
    }
}
