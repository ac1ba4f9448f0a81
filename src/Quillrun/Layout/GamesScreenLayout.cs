using Quillrun.Engine;

namespace Quillrun;

/// <summary>The games screen and its two row templates.</summary>
public static class GamesScreenLayout
{
    public static GamesPanel Build(SceneObject parent)
    {
        var screen = Ui.Child(parent, "GamesPanel");
        var panel = screen.AddComponent<GamesPanel>();
        ListFrameLayout.Build(screen, panel, FrameIcons.Settings, withSubtitle: false, "GAMES_EMPTY");
        Ui.Localised(panel.TitleText, "GAMES_TITLE");
        panel.GameListItem = new Template<GameListItem>("GameListItem", ViewingRow);
        panel.EditGameListItem = new Template<EditGameListItem>("EditGameListItem", EditingRow);
        return panel;
    }

    private static GameListItem ViewingRow(SceneObject row)
    {
        var item = row.AddComponent<GameListItem>();
        RowLayout.Band(row, item.OnClick);
        item.IconImage = RowLayout.Icon(row);
        item.NameText = RowLayout.Label(row, "NameText", -1, Theme.BodySize, Theme.PrimaryText);
        item.CatCountText = RowLayout.Label(row, "CatCountText", 1, Theme.SmallSize, Theme.SecondaryText);
        return item;
    }

    private static EditGameListItem EditingRow(SceneObject row)
    {
        var item = row.AddComponent<EditGameListItem>();
        RowLayout.Band(row);
        item.IconImage = EditRowLayout.IconButton(row, item.OnClickIconButton);
        item.GameNameInputField = RowLayout.NameField(row, EditRowLayout.DeleteSpace);
        item.GameNameInputField.OnValueChanged.AddListener(item.OnValueChangedGameName);
        item.CatCountText = RowLayout.Label(row, "CatCountText", 1, Theme.SmallSize, Theme.SecondaryText);
        EditRowLayout.DeleteButton(row, item.OnClickDeleteButton);
        return item;
    }
}
