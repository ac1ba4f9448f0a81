using Quillrun.Engine;

namespace Quillrun;

/// <summary>The segments screen and its two row templates.</summary>
public static class SegsScreenLayout
{
    private const float TimeWidth = 300;

    public static SegsPanel Build(SceneObject parent)
    {
        var screen = Ui.Child(parent, "SegsPanel");
        var panel = screen.AddComponent<SegsPanel>();
        panel.SubtitleText = ListFrameLayout.Build(screen, panel, FrameIcons.Back, withSubtitle: true, "SEGS_EMPTY")!;
        panel.SegListItem = new Template<SegListItem>("SegListItem", ViewingRow);
        panel.EditSegListItem = new Template<EditSegListItem>("EditSegListItem", EditingRow);
        return panel;
    }

    private static SegListItem ViewingRow(SceneObject row)
    {
        var item = row.AddComponent<SegListItem>();
        RowLayout.Band(row, item.OnClick);
        item.IconImage = RowLayout.Icon(row);
        item.NameText = RowLayout.Label(row, "NameText", 0, Theme.BodySize, Theme.PrimaryText, TimeWidth + 2 * Theme.Margin);
        RowLayout.FittedRightLabel(row, ChildNames.TimeInBestRunText, TimeWidth, Theme.BodySize, Theme.PrimaryText, item.NameText);
        return item;
    }

    private static EditSegListItem EditingRow(SceneObject row)
    {
        var item = row.AddComponent<EditSegListItem>();
        RowLayout.Band(row);
        item.IconImage = RowLayout.Icon(row);
        item.NameInputField = RowLayout.NameField(row, EditRowLayout.DeleteSpace);
        item.NameInputField.OnEndEdit.AddListener(item.OnEndEditName);
        item.SegNumText = RowLayout.Label(row, "SegNumText", 1, Theme.SmallSize, Theme.SecondaryText);
        EditRowLayout.DeleteButton(row, item.OnClickDeleteButton);
        return item;
    }
}
