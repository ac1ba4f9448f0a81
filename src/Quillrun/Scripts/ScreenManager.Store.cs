namespace Quillrun;

/// <summary>What the store's load found that the user must hear about before anything else.</summary>
public partial class ScreenManager
{
    /// <summary>Shows the alert for a data folder held by another copy or a file left in place; false when neither.</summary>
    private bool ShowStoreStartAlert()
    {
        if (Store.HeldByAnotherCopy)
        {
            // Nothing done here could be saved: the other window is the one to use.
            ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString("ALERT_ALREADY_RUNNING"), callback: _ =>
            {
                Platform.Log.Write("Quit application");
                Platform.Device.Quit();
            });
        }
        else if (Store.UnreadableFileKeptInPlace)
        {
            ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString("ALERT_USERDATA_UNREADABLE_KEPT_IN_PLACE"));
        }
        else return false;
        ShowWelcomeDialog = ShowUpdateDialog = false;
        return true;
    }
}
