/*
 * Opens the category picker with the row's present ids and, unless cancelled, writes the chosen
 * name and ids into the category and its input field.
 */
namespace Quillrun;

/// <summary>The category row's look-up: its name and ids from the linked game's categories.</summary>
public sealed partial class EditCatListItem
{
    public Engine.Template<CatPicker> CatPicker = null!;

    public async void OnClickCatNameLookupButton() => await DownloadGameDetail();

    public Task DownloadGameDetail()
    {
        var game = Store.Userdata.games[this.Services().Screens.curGameIndex];
        // The class name is qualified because the template field of the same name hides it here.
        return Quillrun.CatPicker.LookUp(this, CatPicker, game.srdcGameID, UserDataCategory, CatPickerCallback);
    }

    public void CatPickerCallback(CatPickerResult result)
    {
        if (result.Cancelled) return;
        UserDataCategory.name = result.CatName;
        CatNameInputField.SetTextWithoutNotify(result.CatName);
        result.LinkTo(UserDataCategory);
    }
}
