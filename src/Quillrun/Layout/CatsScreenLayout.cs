using Quillrun.Engine;

namespace Quillrun;

/// <summary>The categories screen and its two row templates.</summary>
public static class CatsScreenLayout
{
    private const float BestTimeWidth = 300;

    public static CatsPanel Build(SceneObject parent)
    {
        var screen = Ui.Child(parent, "CatsPanel");
        var panel = screen.AddComponent<CatsPanel>();
        panel.SubtitleText = ListFrameLayout.Build(screen, panel, FrameIcons.Back, withSubtitle: true, "CATS_EMPTY")!;
        panel.CatListItem = new Template<CatListItem>("CatListItem", ViewingRow);
        panel.EditCatListItem = new Template<EditCatListItem>("EditCatListItem", EditingRow);
        return panel;
    }

    private static CatListItem ViewingRow(SceneObject row)
    {
        var item = row.AddComponent<CatListItem>();
        RowLayout.Band(row, item.OnClick);
        item.IconImage = RowLayout.Icon(row);
        var right = BestTimeWidth + 2 * Theme.Margin;
        item.NameText = RowLayout.Label(row, "NameText", -1, Theme.BodySize, Theme.PrimaryText, right);
        RowLayout.Label(row, "RunCountText", 1, Theme.SmallSize, Theme.SecondaryText, right);
        RowLayout.RightLabel(row, "BestTimeText", BestTimeWidth, Theme.BodySize, Theme.Accent);
        return item;
    }

    private static EditCatListItem EditingRow(SceneObject row)
    {
        var item = row.AddComponent<EditCatListItem>();
        RowLayout.Band(row);
        item.IconImage = EditRowLayout.IconButton(row, item.OnClickIconButton);
        item.CatNameInputField = RowLayout.NameField(row, EditRowLayout.DeleteSpace);
        item.CatNameInputField.OnEndEdit.AddListener(item.OnEndEditName);
        item.RunCountText = RowLayout.Label(row, "RunCountText", 1, Theme.SmallSize, Theme.SecondaryText);
        EditRowLayout.DeleteButton(row, item.OnClickDeleteButton);
        return item;
    }
}
