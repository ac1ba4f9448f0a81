using Quillrun.Engine;

namespace Quillrun;

/// <summary>The game row's look-ups: the game by its name, and the first category of the linked game.</summary>
public sealed partial class EditGameListItem
{
    public Template<GamePicker> GamePicker = null!;
    public Template<CatPicker> CatPicker = null!;

    private ILog Log => this.Services().Log;

    public async void OnClickGameNameLookupButton() => await DownloadGameList();

    public async Task DownloadGameList()
    {
        Log.Write("EditGameListItem.DownloadGameList()");
        var searchTerm = GameNameInputField.Value;
        var url = SRDCRequest.GameSearchAddress(this.Services().Platform, searchTerm);
        Log.Write("Get url:" + url);
        var log = Log;
        var games = await SRDCRequest.Fetch(this, url, data => data.EnumerateArray().Select(g => new SRDCGame(g, log)).ToList());
        if (games is null) return;
        GamePicker.Instantiate(Owner.Scene!.Root).Show(searchTerm, UserDataGame.srdcGameID, games, GamePickerCallback);
    }

    public void GamePickerCallback(GamePickerResult result)
    {
        Log.Write("EditGameList.GamePickerCallback");
        if (result.Cancelled) return;
        UserDataGame.name = result.GameName;
        GameNameInputField.SetTextWithoutNotify(result.GameName);
        UpdateGameNameLookupButton();
        if (UserDataGame.srdcGameID != result.GameId)
        {
            // Those ids belong to the game linked before.
            foreach (var cat in UserDataGame.categories)
            {
                cat.srdcCatId = "";
                cat.srdcLevelId = "";
                cat.srdcSubCatIds = null;
            }
        }
        UserDataGame.srdcGameID = result.GameId;
        if (!string.IsNullOrEmpty(result.LargeIconURL)) DownloadIcon(result.LargeIconURL);
    }

    /// <summary>The large cover becomes the game's icon; a cover that does not arrive changes nothing.</summary>
    public async void DownloadIcon(string iconURL)
    {
        var screens = this.Services().Screens;
        var address = CoverAddress.Rewrite(iconURL);
        Log.Write("EditGameListItem.DownloadIcon:" + address);
        Picture? icon;
        using (screens.ShowActivityFilter()) icon = await CoverAddress.Download(this.Services().Platform, address, CancellationToken.None, screens.ConvertImageToIcon);
        if (icon is null || Owner.IsDestroyed) return;
        SetIcon(Store.AddIcon(icon));
    }

    public async void OnClickCatLookupButton() => await DownloadGameDetail();

    public Task DownloadGameDetail()
    {
        var first = UserDataGame.categories.Count > 0 ? UserDataGame.categories[0] : null;
        return Quillrun.CatPicker.LookUp(this, CatPicker, UserDataGame.srdcGameID, first, CatPickerCallback);
    }

    /// <summary>The pick names the game's first category, made here when the game has none, and the quick start shows the name.</summary>
    public void CatPickerCallback(CatPickerResult result)
    {
        if (result.Cancelled) return;
        if (UserDataGame.categories.Count == 0) UserDataGame.categories.Add(new UserDataCategory());
        var cat = UserDataGame.categories[0];
        cat.name = result.CatName;
        QuickstartPanel.SetCatName(result.CatName);
        result.LinkTo(cat);
        UpdateCatCount();
    }
}
