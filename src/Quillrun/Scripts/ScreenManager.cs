using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The top-level controller: which screen shows, the open game and category, the dialog stack and
/// the back key. Time text and icon helpers live in the other parts of this class.
/// </summary>
public partial class ScreenManager : Behaviour
{
    public static ScreenManager? Instance { get; private set; }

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

    public int curGameIndex = -1;
    public int curCatIndex = -1;
    public bool ShowWelcomeDialog;
    public bool ShowUpdateDialog;

    /// <summary>The frame loop the app runs in: its platform, input and layout.</summary>
    public Player Player = null!;

    private Screens _curScreen = Screens.Games;
    private DeviceOrientation _deviceOrientation;
    private List<Dialog> _dialogs = new();
    private AlertDialog? _saveFailedAlert;

    public IPlatform Platform => Player.Platform;
    public Screens CurScreen => _curScreen;
    public IReadOnlyList<Dialog> Dialogs => _dialogs;

    private ILog Log => Player.Log;
    private static UserDataController UserData => UserDataController.Instance!;
    private static TextManager Texts => TextManager.Instance!;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Owner.Destroy();
            return;
        }
        Instance = this;
        _dialogs = new List<Dialog>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Forgets the one manager, so that the next app built in this process makes its own.</summary>
    internal static void ClearInstance() => Instance = null;

    protected override void Start()
    {
        _deviceOrientation = Platform.Device.Orientation;
        Owner.GetComponent<DeviceOrientationListener>()!.DimensionsChanged += OnCanvasDimensionsChanged;
        IconPicker.Hide();
        SettingsPanel.Hide();
        ActivityFilter.SetActive(false);
        UserData.Load();
        TakeLoadFlags();
        Texts.SwitchLanguage(UserData.Language);
        LoadLastScreen();
        ShowStartAlert();
    }

    protected override void OnEnable()
    {
        if (UserDataController.Instance is { } store) store.SaveFailed += OnSaveFailed;
    }

    protected override void OnDisable()
    {
        if (UserDataController.Instance is { } store) store.SaveFailed -= OnSaveFailed;
    }

    /// <summary>The store notes what its load found; the alerts about it are the screen manager's to show.</summary>
    private void TakeLoadFlags()
    {
        ShowWelcomeDialog |= UserData.ShowWelcomeDialog;
        ShowUpdateDialog |= UserData.ShowUpdateDialog;
        UserData.ShowWelcomeDialog = UserData.ShowUpdateDialog = false;
    }

    protected override void Update() => PollAndroidHardwareKeys();

    private void ShowStartAlert()
    {
        if (ShowStoreStartAlert()) return;
        if (UserData.UnreadableFileName is { } keptAs)
        {
            // The new file replaced one that could not be read: say where the old one went instead of welcoming.
            ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString("ALERT_USERDATA_UNREADABLE").Replace("VALUE", keptAs));
            ShowWelcomeDialog = false;
        }
        else if (ShowWelcomeDialog)
        {
            ShowAlert(Texts.GetString("ALERT_WELCOME"), TwoParagraphs("ALERT_WELCOME_BODY_1", "ALERT_WELCOME_BODY_2"));
            ShowWelcomeDialog = false;
        }
        else if (ShowUpdateDialog)
        {
            ShowAlert(Texts.GetString("ALERT_UPDATED"), Platform.TextAssets.Read("changelist") ?? "");
            ShowUpdateDialog = false;
        }
    }

    public void LoadLastScreen()
    {
        UserData.GetLastGameAndCat(out var lastGame, out var lastCat);
        curGameIndex = lastGame;
        curCatIndex = lastCat;
        if (lastCat == -1 && lastGame == -1)
        {
            _curScreen = Screens.Games;
            CatsPanel.Hide();
            SegsPanel.Hide();
            GamesPanel.Show();
        }
        else if (lastCat == -1)
        {
            _curScreen = Screens.Categories;
            GamesPanel.Hide();
            SegsPanel.Hide();
            CatsPanel.Show();
        }
        else
        {
            _curScreen = Screens.Segments;
            CatsPanel.Hide();
            GamesPanel.Hide();
            SegsPanel.Show();
            SetMobileScreenLockDisabled(true);
        }
    }

    public void OnClickListItem(int itemIndex)
    {
        if (_curScreen == Screens.Games && itemIndex < UserData.Userdata.games.Count)
        {
            curGameIndex = itemIndex;
            UserData.SetLastGameIndex(itemIndex);
            _curScreen = Screens.Categories;
            GamesPanel.Hide();
            CatsPanel.Show();
        }
        else if (_curScreen == Screens.Categories && itemIndex < UserData.Userdata.games[curGameIndex].categories.Count)
        {
            curCatIndex = itemIndex;
            UserData.SetLastCatIndex(itemIndex);
            _curScreen = Screens.Segments;
            CatsPanel.Hide();
            SegsPanel.Show();
            SetMobileScreenLockDisabled(true);
            ShowScreenLockWarningOnce();
        }
    }

    private void ShowScreenLockWarningOnce()
    {
        if (UserData.HasSeenScreenLockWarning) return;
        ShowAlert(Texts.GetString("ALERT_WARNING"), TwoParagraphs("ALERT_SCREENLOCK_BODY_1", "ALERT_SCREENLOCK_BODY_2"));
        UserData.HasSeenScreenLockWarning = true;
    }

    public void OnClickBackButton()
    {
        switch (_curScreen)
        {
            case Screens.Settings:
                _curScreen = Screens.Games;
                SettingsPanel.Hide();
                GamesPanel.Show();
                break;
            case Screens.Games:
                _curScreen = Screens.Settings;
                GamesPanel.Hide();
                SettingsPanel.Show();
                break;
            case Screens.Categories:
                _curScreen = Screens.Games;
                curGameIndex = -1;
                UserData.SetLastGameIndex(-1);
                CatsPanel.Hide();
                GamesPanel.Show();
                break;
            case Screens.Segments:
                _curScreen = Screens.Categories;
                curCatIndex = -1;
                UserData.SetLastCatIndex(-1);
                SegsPanel.Hide();
                CatsPanel.Show();
                SetMobileScreenLockDisabled(false);
                break;
        }
    }

    /// <summary>The back key, once per frame, answered by exactly one handler.</summary>
    public void PollAndroidHardwareKeys()
    {
        if (!Player.Events.GetKeyUp(Key.Escape)) return;
        Log.Write("android back button down");
        if (ActivityFilter.ActiveSelf)
        {
            Log.Write("ignoring as activity filter is displayed");
        }
        else if (_dialogs.Count > 0)
        {
            Log.Write("cancelling top alert dialog");
            _dialogs[^1].OnClickAndroidBackButton();
        }
        else if (IconPicker.IsShowing)
        {
            IconPicker.OnClickAndroidBackButton();
        }
        else
        {
            ShowingScreenBackKey();
        }
    }

    private void ShowingScreenBackKey()
    {
        switch (_curScreen)
        {
            case Screens.Settings: SettingsPanel.OnClickAndroidBackButton(); break;
            case Screens.Games: GamesPanel.OnClickAndroidBackButton(); break;
            case Screens.Categories: CatsPanel.OnClickAndroidBackButton(); break;
            case Screens.Segments: SegsPanel.OnClickAndroidBackButton(); break;
        }
    }

    public void RegisterAlertDialog(Dialog newDialog) => _dialogs.Add(newDialog);

    public void DeregisterAlertDialog(Dialog oldDialog) => _dialogs.Remove(oldDialog);

    /// <summary>Covers everything, open alerts included, until the request is answered.</summary>
    public void ShowActivityFilter()
    {
        ActivityFilter.SetAsLastSibling();
        ActivityFilter.SetActive(true);
    }

    public void HideActivityFilter() => ActivityFilter.SetActive(false);

    /// <summary>The showing list screen, or null on the settings screen.</summary>
    private PanelController? ShowingListScreen => _curScreen switch
    {
        Screens.Games => GamesPanel,
        Screens.Categories => CatsPanel,
        Screens.Segments => SegsPanel,
        _ => null,
    };

    public void OnDeleteListItem() => ShowingListScreen?.OnDeleteListItem();

    public void OnClickReorderButton(bool isUpButton, int itemIndex)
    {
        switch (_curScreen)
        {
            case Screens.Games: GamesPanel.OnClickReorderButton(isUpButton, itemIndex); break;
            case Screens.Categories: CatsPanel.OnClickReorderButton(isUpButton, itemIndex); break;
            case Screens.Segments: SegsPanel.OnClickReorderButton(isUpButton, itemIndex); break;
        }
    }

    /// <summary>Fits a screen into the part of the display that the width and height settings leave it.</summary>
    public void ResizePanel(SceneObject panelGO)
    {
        try
        {
            var a = WidthOffset(UserData.WidthOverride);
            StatusBarPanel.SetActive(false);
            var b = HeightOffset(UserData.HeightOverride);
            StatusBarPanel.Transform.OffsetMax = new(a, 0);
            panelGO.Transform.OffsetMax = new(a, b);
        }
        catch (ArgumentOutOfRangeException e)
        {
            // A bad stored setting leaves the screen as it was; the app goes on.
            Log.Write(e.Message);
        }
    }

    private float WidthOffset(int widthOverride)
    {
        var w = Owner.Scene!.Root.Transform.Rect.Width;
        return widthOverride switch
        {
            0 => 0,
            1 => -0.1f * w,
            2 => -0.2f * w,
            3 => -0.3f * w,
            _ => throw new ArgumentOutOfRangeException(null, "unknown WidthOverride: " + widthOverride),
        };
    }

    private float HeightOffset(int heightOverride)
    {
        var h = Owner.Scene!.Root.Transform.Rect.Height;
        switch (heightOverride)
        {
            case 0: return 0;
            case 1:
                StatusBarPanel.SetActive(true);
                return -StatusBarPanel.Transform.Rect.Height;
            case 2: return -0.1f * h;
            case 3: return -0.2f * h;
            case 4: return -0.3f * h;
            default: throw new ArgumentOutOfRangeException(null, "unknown HeightOverride: " + heightOverride);
        }
    }

    public void OnCanvasDimensionsChanged(object? sender, EventArgs e)
    {
        var orientation = Platform.Device.Orientation;
        if (orientation == _deviceOrientation) return;
        _deviceOrientation = orientation;
        Log.Write("orientation changed");
        ResizePanel(ShowingScreenObject);
    }

    private SceneObject ShowingScreenObject => _curScreen switch
    {
        Screens.Settings => SettingsPanel.Owner,
        Screens.Games => GamesPanel.Owner,
        Screens.Categories => CatsPanel.Owner,
        _ => SegsPanel.Owner,
    };

    /// <summary>Keeps the display awake while a category is open, when the user asked for that.</summary>
    public void SetMobileScreenLockDisabled(bool isDisabled)
    {
        if (!UserData.DisableScreenlock) return;
        Platform.Device.SleepTimeout = isDisabled ? SleepTimeout.NeverSleep : SleepTimeout.SystemSetting;
    }

    /// <summary>Clones the alert template over every screen and shows it.</summary>
    public AlertDialog ShowAlert(string header, string body, string[]? buttons = null, AlertDialog.Callback? callback = null)
    {
        var alert = AlertDialog.Instantiate(Owner.Scene!.Root);
        alert.Show(header, body, buttons, callback);
        return alert;
    }

    /// <summary>A failed write is told once, not once per attempt while the alert is still open.</summary>
    private void OnSaveFailed(string reason)
    {
        if (_saveFailedAlert is { Owner.IsDestroyed: false }) return;
        _saveFailedAlert = ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString("ALERT_SAVE_FAILED"));
    }

    /// <summary>Two texts as two paragraphs.</summary>
    private static string TwoParagraphs(string firstKey, string secondKey) =>
        TextManager.Instance!.GetString(firstKey) + "\n\n" + TextManager.Instance!.GetString(secondKey);
}
