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

    /// <summary>Covers everything, open alerts included, until the request is answered.</summary>
    public void ShowActivityFilter()
    {
        ActivityFilter.SetAsLastSibling();
        ActivityFilter.SetActive(true);
    }

    public void HideActivityFilter() => ActivityFilter.SetActive(false);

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
        _saveFailedAlert = ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString("ALERT_SAVE_FAILED"));
    }

    /// <summary>Two texts as two paragraphs.</summary>
    private static string TwoParagraphs(string firstKey, string secondKey) =>
        Texts.GetString(firstKey) + "\n\n" + Texts.GetString(secondKey);
}
