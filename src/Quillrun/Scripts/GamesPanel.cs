using Quillrun.Engine;

namespace Quillrun;

/// <summary>The home screen: the user's games.</summary>
public sealed class GamesPanel : PanelController
{
    public Template<GameListItem> GameListItem = null!;
    public Template<EditGameListItem> EditGameListItem = null!;

    private static List<UserDataGame> Games => UserData.Userdata.games;

    public override void FillScrollViewWithViewableItems()
    {
        for (var i = 0; i < Games.Count; i++) GameListItem.Instantiate(ContentPanel).Init(Games[i], i);
        if (Games.Count > 0) return;
        EditButton.SetActive(false);
        AddButton.SetActive(true);
    }

    public override void FillScrollViewWithEditableItems()
    {
        for (var i = 0; i < Games.Count; i++) EditGameListItem.Instantiate(ContentPanel).Init(Games[i], i);
    }

    public override void AddNewEditableItem()
    {
        Games.Add(new UserDataGame());
        EmptyScrollView();
        FillScrollViewWithEditableItems();
        ContentPanel.Children[^1].GetComponent<EditGameListItem>()!.FocusPrimaryInputField();
    }

    public void OnClickReorderButton(bool isUpButton, int itemIndex) =>
        ListMoves.Move(Games, isUpButton, itemIndex, OnDeleteListItem);

    public void RefreshIcons() =>
        RefreshRowIcons<EditGameListItem>(Games.Select(r => r.icon), (row, name) => row.SetIcon(name));

    public override SceneObject? GetFocusedInputField() =>
        ContentPanel.Children.FirstOrDefault(r => r.GetComponent<EditGameListItem>()?.HasFocusedInputField() == true);

    public override void OnClickAndroidBackButton()
    {
        LogBackKey();
        if (DropEditsOnBackKey() || _curScrollViewState != ScrollViewState.Viewing) return;
        Platform.Log.Write("Quit application");
        Platform.Device.Quit();
    }
}
