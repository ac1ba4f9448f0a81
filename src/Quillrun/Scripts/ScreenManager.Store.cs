namespace Quillrun;

/// <summary>What the store's load found that the user must hear about before anything else.</summary>
public partial class ScreenManager
{
    /// <summary>Shows the alert for a data folder held by another copy or a file left in place; false when neither.</summary>
    private bool ShowStoreStartAlert()
    {
        if (Store.KeepsOffDataFolder)
        {
            // Nothing done here could be saved: the other window (or the folder mended) is the way on.
            var body = Store.HeldByAnotherCopy
                ? Texts.GetString("ALERT_ALREADY_RUNNING")
                : Texts.GetString("ALERT_DATA_FOLDER_UNLOCKABLE").Replace("VALUE", DataFolderLock.FileName);
            ShowAlert(Texts.GetString("ALERT_WARNING"), body, callback: _ =>
            {
                Platform.Log.Write("Quit application");
                Platform.Device.Quit();
            });
        }
        else if (Store.UnreadableFileKeptInPlace)
        {
            var key = Store.KeptInPlace switch
            {
                KeptInPlaceReason.NoPermission => "ALERT_USERDATA_NO_PERMISSION",
                KeptInPlaceReason.NotAFile => "ALERT_USERDATA_NOT_A_FILE",
                _ => "ALERT_USERDATA_UNREADABLE_KEPT_IN_PLACE",
            };
            ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString(key).Replace("VALUE", Store.Filename));
        }
        else return false;
        ShowWelcomeDialog = ShowUpdateDialog = false;
        return true;
    }
}
