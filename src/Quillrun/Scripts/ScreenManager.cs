using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The top-level controller: which screen shows, the open game and category, the dialog stack and
/// the back key. Each concern has its own part of this class: navigation, dialogs and alerts,
/// sizing and device, time text.
/// </summary>
public partial class ScreenManager : Singleton<ScreenManager>
{
    public GamesPanel GamesPanel = null!;
    public CatsPanel CatsPanel = null!;
    public SegsPanel SegsPanel = null!;
    public SettingsPanel SettingsPanel = null!;
    public IconPicker IconPicker = null!;
    public SceneObject ActivityFilter = null!;
    public Template<AlertDialog> AlertDialog = null!;
    public SceneObject StatusBarPanel = null!;

    public Color GoldSplitColor;
    public Color SlowSplitColor;
    public Color FastSplitColor;
    public Color BehindGainedColor;
    public Color BehindLostColor;
    public Color AheadGainedColor;
    public Color AheadLostColor;

    // The open game and category keep the names the rest of the design calls them by.
#pragma warning disable IDE1006
    public int curGameIndex = -1;
    public int curCatIndex = -1;
#pragma warning restore IDE1006
    public bool ShowWelcomeDialog;
    public bool ShowUpdateDialog;

    /// <summary>The frame loop the app runs in: its input and layout.</summary>
    public Player Player => Owner.Scene!.Player!;

    private ILog Log => Platform.Log;
    private UserDataController Store => this.Services().Store;
    private TextManager Texts => this.Services().Texts;

    protected override void Start()
    {
        _deviceOrientation = Platform.Device.Orientation;
        Player.CloseRequestHandler = OnCloseRequested;
        Owner.GetComponent<DeviceOrientationListener>()!.DimensionsChanged += OnCanvasDimensionsChanged;
        IconPicker.Hide();
        SettingsPanel.Hide();
        ActivityFilter.SetActive(false);
        ApplyTextSize();
        StartOnStore();
    }

    /// <summary>Set once the user data is loaded and the last screen shows; until then no screen shows.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>How long a load may take before the window says it is loading.</summary>
    private static readonly TimeSpan LoadingShownAfter = TimeSpan.FromMilliseconds(150);

    /// <summary>
    /// The first frame shows at once: the window's background while the file is read, and the
    /// activity filter once the read takes long enough to notice.
    /// </summary>
    private async void StartOnStore()
    {
        var load = Store.LoadInBackground();
        IDisposable? loading = null;
        if (!load.IsCompleted)
        {
            // No screen runs on a tree that is about to be replaced.
            foreach (var panel in ScreenPanels.Values) panel.Hide();
            if (await Task.WhenAny(load, Task.Delay(LoadingShownAfter)) != load) loading = ShowActivityFilter();
        }
        using (loading) await load;
        TakeLoadFlags();
        Texts.SwitchLanguage(Store.Language);
        LoadLastScreen();
        IsStarted = true;
        ShowStartAlert();
        ShowHistoryStartAlert();
        StartHistory();
    }

    protected override void OnEnable()
    {
        if (this.FindServices()?.Store is { } store)
        {
            store.SaveFailed += OnSaveFailed;
            store.HistoryTrouble += OnHistoryTrouble;
        }
        Platform.FileDialogs.Dropped += OnFileDropped;
    }

    protected override void OnDisable()
    {
        if (this.FindServices()?.Store is { } store)
        {
            store.SaveFailed -= OnSaveFailed;
            store.HistoryTrouble -= OnHistoryTrouble;
        }
        Platform.FileDialogs.Dropped -= OnFileDropped;
    }

    protected override void Update() => PollAndroidHardwareKeys();
}
