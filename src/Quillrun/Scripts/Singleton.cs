using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// A behaviour of which the app has exactly one, reachable through <see cref="Instance"/>. A second
/// copy destroys itself in its creation step; the first forgets itself when destroyed.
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
        if (Instance is not null && Instance != this)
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
