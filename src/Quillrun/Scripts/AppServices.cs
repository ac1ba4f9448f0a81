using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The app's services for one scene: the platform, the store, the texts, the screens, the clock and
/// the run. The layout puts them on the scene's root as it builds the app, and every behaviour of that
/// scene reaches them through <see cref="AppServicesAccess.Services"/>; so two apps in one process
/// (two tests at once) never share them, as they would through the static Instance members.
/// </summary>
public sealed class AppServices : Behaviour
{
    // Set by the layout as it makes each part; null only while the scene is being built.
    public IPlatform Platform { get; internal set; } = null!;
    public UserDataController Store { get; internal set; } = null!;
    public TextManager Texts { get; internal set; } = null!;
    public ScreenManager Screens { get; internal set; } = null!;

    public IClock Clock => Platform.Clock;
    public ILog Log => Platform.Log;
    public IStorage Storage => Platform.Storage;

    /// <summary>The run timed on the segments screen.</summary>
    public RunCore Run => Screens.Run;

    /// <summary>The services of the scene <paramref name="obj"/> is in, or null outside an app's scene (a part built alone).</summary>
    public static AppServices? Find(SceneObject obj) => obj.Scene?.Root.GetComponent<AppServices>();

    /// <summary>The services of the scene <paramref name="obj"/> is in.</summary>
    public static AppServices Of(SceneObject obj) =>
        obj.Scene?.Root.GetComponent<AppServices>() ?? throw new InvalidOperationException(obj.Name + " is in no app's scene");
}
