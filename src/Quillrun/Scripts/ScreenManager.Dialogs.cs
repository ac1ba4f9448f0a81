namespace Quillrun;

/// <summary>The dialog stack, the activity filter and the alerts the app shows of its own accord.</summary>
public partial class ScreenManager
{
    private readonly List<Dialog> _dialogs = new();
    private AlertDialog? _saveFailedAlert;
    private bool _historyAlertShown;

    public IReadOnlyList<Dialog> Dialogs => _dialogs;

    public void RegisterAlertDialog(Dialog newDialog) => _dialogs.Add(newDialog);

    public void DeregisterAlertDialog(Dialog oldDialog) => _dialogs.Remove(oldDialog);

    /// <summary>A bound timer key answers the top alert when that alert takes it (the reset question does); nothing covers it but the busy overlay.</summary>
    public bool AnswerByBoundKey(KeyAction action) =>
        !ActivityFilter.ActiveSelf && _dialogs.Count > 0 && _dialogs[^1] is AlertDialog alert && alert.AnswerByBoundKey(action);

    /// <summary>
    /// Covers everything, open alerts included, until the returned scope ends: dispose it however the
    /// awaited work ends. With work under way in several scopes it hides when the last one ends.
    /// </summary>
    public IDisposable ShowActivityFilter()
    {
        _activities++;
        ActivityFilter.SetAsLastSibling();
        ActivityFilter.SetActive(true);
        return new ActivityScope(this, _activityGeneration);
    }

    /// <summary>Hides the overlay now, whatever scopes are still open; they end without effect.</summary>
    public void HideActivityFilter()
    {
        _activities = 0;
        _activityGeneration++;
        ActivityFilter.SetActive(false);
    }

    private int _activities, _activityGeneration;

    private sealed class ActivityScope(ScreenManager manager, int generation) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            if (generation == manager._activityGeneration && --manager._activities == 0) manager.ActivityFilter.SetActive(false);
        }
    }

    /// <summary>Clones the alert template over every screen and shows it.</summary>
    public AlertDialog ShowAlert(string header, string body, string[]? buttons = null, AlertDialog.Callback? callback = null)
    {
        var alert = AlertDialog.Instantiate(Owner.Scene!.Root);
        alert.Show(header, body, buttons, callback);
        return alert;
    }

    /// <summary>The store notes what its load found; the alerts about it are the screen manager's to show.</summary>
    private void TakeLoadFlags()
    {
        ShowWelcomeDialog |= Store.ShowWelcomeDialog;
        ShowUpdateDialog |= Store.ShowUpdateDialog;
        Store.ShowWelcomeDialog = Store.ShowUpdateDialog = false;
    }

    private void ShowStartAlert()
    {
        if (ShowStoreStartAlert()) return;
        if (Store.UnreadableFileName is { } keptAs)
        {
            // The new file replaced one that could not be read: say where the old one went instead of welcoming.
            var key = Store.UnreadableForLackOfMemory ? "ALERT_USERDATA_OUT_OF_MEMORY" : "ALERT_USERDATA_UNREADABLE";
            ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString(key).Replace("VALUE", keptAs));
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

    /// <summary>The history's trouble at start is told after the others: it costs no records, only attempts.</summary>
    private void ShowHistoryStartAlert()
    {
        if (Store.HistoryStartTrouble is not { } key) return;
        var body = Texts.GetString(key).Replace("VALUE", Store.History.UnreadableFileName ?? "");
        _historyAlertShown = true;
        ShowAlert(Texts.GetString("ALERT_WARNING"), body);
    }

    /// <summary>The history stopped being written (a full disk, say): told once; timing goes on regardless.</summary>
    private void OnHistoryTrouble(string reason)
    {
        if (_historyAlertShown) return;
        _historyAlertShown = true;
        ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString("ALERT_HISTORY_NOT_SAVED"));
    }

    private void ShowScreenLockWarningOnce()
    {
        if (Store.HasSeenScreenLockWarning) return;
        ShowAlert(Texts.GetString("ALERT_WARNING"), TwoParagraphs("ALERT_SCREENLOCK_BODY_1", "ALERT_SCREENLOCK_BODY_2"));
        Store.HasSeenScreenLockWarning = true;
    }

    /// <summary>A failed write is told once, not once per attempt while the alert is still open.</summary>
    private void OnSaveFailed(string reason)
    {
        if (_saveFailedAlert is { Owner.IsDestroyed: false }) return;
        var key = Store.LastSaveFailure switch
        {
            SaveFailure.OutOfMemory => "ALERT_SAVE_OUT_OF_MEMORY",
            SaveFailure.TooLarge => "ALERT_SAVE_TOO_LARGE",
            _ => "ALERT_SAVE_FAILED",
        };
        _saveFailedAlert = ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString(key));
    }

    /// <summary>Two texts as two paragraphs.</summary>
    private string TwoParagraphs(string firstKey, string secondKey) =>
        Texts.GetString(firstKey) + "\n\n" + Texts.GetString(secondKey);
}
