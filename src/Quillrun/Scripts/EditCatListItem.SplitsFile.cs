namespace Quillrun;

/// <summary>The category row's export to a desktop timer's splits file.</summary>
public sealed partial class EditCatListItem
{
    public void OnClickExportSplitsFileButton() =>
        Manager.ExportSplitsFile(Store.Userdata.games[Manager.curGameIndex], UserDataCategory);
}
