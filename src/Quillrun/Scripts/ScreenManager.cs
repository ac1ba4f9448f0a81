using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The top-level controller. Time text lives in the other part of this class.
/// </summary>
public partial class ScreenManager : Behaviour
{
    public static ScreenManager? Instance { get; private set; }

    /// <summary>The frame loop the app runs in: its platform, input and layout.</summary>
    public Player Player = null!;

    private ILog Log => Player.Log;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Owner.Destroy();
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Forgets the one manager, so that the next app built in this process makes its own.</summary>
    internal static void ClearInstance() => Instance = null;
}
