/*
 * Fills the home screen with one row per game, for viewing or for editing, in the order of the
 * stored games. A row's child position is therefore its game's index, and the icon methods rely on
 * that to find the row.
 */
using System.Collections;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>The home screen: the user's games.</summary>
public sealed partial class GamesPanel : PanelController
{
    public Template<GameListItem> GameListItem = null!;
    public Template<EditGameListItem> EditGameListItem = null!;

    private List<UserDataGame> Games => Store.Userdata.games;

    protected override IList Records => Games;

    protected override object NewRecord() => new UserDataGame();

    protected override bool OpensRows => true;

    /// <summary>Ctrl+comma opens the settings, as the gear does.</summary>
    public override bool OnKey(KeyInput key)
    {
        // Needs exactly Ctrl with comma, pressed down, while the list is being viewed; any other
        // key or state goes to the base class.
        if (key is not { Key: Key.Comma, Down: true, Modifiers: KeyModifiers.Control } || _curScrollViewState != ScrollViewState.Viewing) return base.OnKey(key);
        Manager.OnClickBackButton();
        return true;
    }

    public override void FillScrollViewWithViewableItems()
    {
        for (var i = 0; i < Games.Count; i++) GameListItem.Instantiate(ContentPanel).Init(Games[i], i);
    }

    public override void FillScrollViewWithEditableItems()
    {
        for (var i = 0; i < Games.Count; i++) EditGameListItem.Instantiate(ContentPanel).Init(Games[i], i);
    }

    public void RefreshIcons()
    {
        for (var i = 0; i < Games.Count; i++) SetIconOfEditableListItem(Games[i].icon, i);
    }

    /// <summary>
    /// The index must be that of an existing child. A child without an EditGameListItem, such as a
    /// viewing row, is skipped.
    /// </summary>
    public void SetIconOfEditableListItem(string iconName, int index) =>
        ContentPanel.Children[index].GetComponent<EditGameListItem>()?.SetIcon(iconName);

    public override void OnClickAndroidBackButton()
    {
        LogBackKey();
        // Back first gets the chance to drop edits; when it did, or the list is still not in
        // viewing state, the key is spent and the app stays open.
        if (DropEditsOnBackKey() || _curScrollViewState != ScrollViewState.Viewing) return;
        // A desktop window quits by its close button; one Escape too many must not end the app.
        if (Platform.Desktop is not null) return;
        Platform.Log.Write("Quit application");
        Platform.Device.Quit();
    }
}
