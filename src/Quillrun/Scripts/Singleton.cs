using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// A behaviour of which the app has exactly one, reachable through <see cref="Instance"/>: the façade
/// for the one app of a process. The app's own code reaches it through its scene's <see cref="AppServices"/>,
/// so a second app in the process (another test) takes the façade over; a second copy in the same
/// scene destroys itself in its creation step. The instance forgets itself when destroyed.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private IPlatform? _platform;

    public static T? Instance { get; private set; }

    /// <summary>The machine's services; set by the code that builds the scene, before the creation step.</summary>
    public IPlatform Platform
    {
        get => _platform ?? throw new InvalidOperationException($"{GetType().Name} has no {nameof(Platform)}");
        set => _platform = value;
    }

    protected sealed override void Awake()
    {
        if (Instance is { IsAttached: true } other && other != this && other.Owner.Scene == Owner.Scene)
        {
            Owner.Destroy();
            return;
        }
        Instance = (T)this;
        AwakeInstance();
    }

    /// <summary>The creation step of the one instance.</summary>
    protected virtual void AwakeInstance() { }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Forgets the instance, so that the next app built in this process makes its own.</summary>
    internal static void ClearInstance() => Instance = null;
}
