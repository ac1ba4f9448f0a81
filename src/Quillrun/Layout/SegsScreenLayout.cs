using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>The segments screen, its timer panel and its three row templates.</summary>
public static class SegsScreenLayout
{
    private const float TimeWidth = 300;
    private const float DiffWidth = 220;
    /// <summary>How wide a run of many hours may make the time columns before its text shrinks.</summary>
    private const float MaxTimeWidth = 340, MaxDiffWidth = 260;
    /// <summary>A viewing row's time takes what it needs up to this; its name keeps the rest.</summary>
    private const float ViewingTimeWidth = 440;
    public const float TimerRowHeight = 140;
    private const float TimesLine = 174;
    private const float FieldGap = 24;

    public static SegsPanel Build(SceneObject parent)
    {
        var screen = Ui.Child(parent, "SegsPanel");
        var panel = screen.AddComponent<SegsPanel>();
        panel.SubtitleText = ListFrameLayout.Build(screen, panel, FrameIcons.Back, withSubtitle: true, "SEGS_EMPTY")!;
        panel.SegListItem = new Template<SegListItem>("SegListItem", ViewingRow);
        panel.EditSegListItem = new Template<EditSegListItem>("EditSegListItem", EditingRow);
        panel.TimerListItemTemplate = new Template<SegTimerListItem>("SegTimerListItem", TimerRow);
        var rows = panel.ContentPanel.AddComponent<VirtualRows>();
        rows.Scroll = panel.ScrollView.GetComponent<ScrollRect>()!;
        // Over the list and the title bar: the action column opens upward from the panel.
        panel.TimingPanel = TimingPanelLayout.Build(screen);
        panel.TimingPanel.Owner.GetComponent<PanelShape>()!.Reshaped += panel.FitListAboveTimer;
        return panel;
    }

    private static SegListItem ViewingRow(SceneObject row)
    {
        var item = row.AddComponent<SegListItem>();
        RowLayout.Band(row, item.OnClick);
        item.IconImage = RowLayout.Icon(row);
        item.NameText = RowLayout.Label(row, "NameText", 0, Theme.BodySize, Theme.PrimaryText, TimeWidth + 2 * Theme.Margin);
        RowLayout.FittedRightLabel(row, ChildNames.TimeInBestRunText, ViewingTimeWidth, Theme.BodySize, Theme.PrimaryText, item.NameText);
        return item;
    }

    internal static SegTimerListItem TimerRow(SceneObject row)
    {
        var item = row.AddComponent<SegTimerListItem>();
        RowLayout.Band(row, height: TimerRowHeight);
        item.BackImage = row.GetComponent<Image>()!;
        item.SelectedColor = Theme.CurrentRow;
        item.DeselectedColor = Theme.Row;
        item.IconImage = RowLayout.Icon(row);
        (item.SplitWidth, item.MaxSplitWidth, item.MaxDiffWidth) = (TimeWidth, MaxTimeWidth, MaxDiffWidth);
        item.NameText = RowLayout.Label(row, "NameText", 0, Theme.BodySize, Theme.PrimaryText);
        // The item places the marker and the two columns once it knows their texts.
        var gold = Ui.Box(row, "GoldSegImage", new Vector2(1, 0.5f), new Vector2(56));
        Ui.Fill(gold, Theme.Gold).Sprite = FrameIcons.BestSegment;
        item.GoldSegImage = gold;
        item.DiffTimeText = RowLayout.RightLabel(row, "DiffTimeText", DiffWidth, Theme.SmallSize, Theme.SecondaryText);
        item.SplitTimeText = RowLayout.RightLabel(row, "SplitTimeText", TimeWidth, Theme.BodySize, Theme.PrimaryText);
        // The columns a runner may add; hidden until the run list's setup asks for them.
        item.SegTimeText = RowLayout.RightLabel(row, "SegTimeText", TimeWidth, Theme.SmallSize, Theme.PrimaryText);
        item.CompareTimeText = RowLayout.RightLabel(row, "CompareTimeText", TimeWidth, Theme.SmallSize, Theme.SecondaryText);
        item.SaveTimeText = RowLayout.RightLabel(row, "SaveTimeText", TimeWidth, Theme.SmallSize, Theme.Gold);
        return item;
    }

    /// <summary>The main line (icon, name, number, moves and delete), then the three times with their captions.</summary>
    private static EditSegListItem EditingRow(SceneObject row)
    {
        var item = row.AddComponent<EditSegListItem>();
        var line = EditRowLayout.Row(row);
        item.IconImage = EditRowLayout.IconButton(line, item.OnClickIconButton);
        item.NameInputField = EditRowLayout.NameField(line, "CAPTION_SEG_NAME");
        item.NameInputField.OnEndEdit.AddListener(item.OnEndEditName);
        item.SegNumText = EditRowLayout.FactText(line, "SegNumText");
        (item.UpButton, item.DownButton) = EditRowLayout.MovesAndDelete(line, item.OnClickDeleteButton);

        var times = Ui.Child(row, "Times");
        var element = times.AddComponent<LayoutElement>();
        element.MinHeight = element.PreferredHeight = TimesLine;
        var fields = Ui.Stretched(times, "Fields", EditRowLayout.TextLeft, 24, Theme.Margin, 0);
        item.PBSegInputField = TimeField(fields, 0, "CAPTION_PB_SEGMENT", item.OnEndEditSegTime);
        item.PBSplitInputField = TimeField(fields, 1, "CAPTION_PB_SPLIT", item.OnEndEditSplitTime);
        item.GoldSegInputField = TimeField(fields, 2, "CAPTION_BEST_SEGMENT", item.OnEndEditBestSegTime);
        return item;
    }

    /// <summary>The <paramref name="column"/>-th of three captioned time fields sharing the line's width.</summary>
    private static InputField TimeField(SceneObject times, int column, string captionKey, Action<string> onEndEdit)
    {
        var cell = Ui.Child(times, "Time" + column);
        cell.Transform.Set(new Vector2(column / 3f, 0), new Vector2((column + 1) / 3f, 1),
            new Vector2(column == 0 ? 0 : FieldGap / 2, 0), new Vector2(column == 2 ? 0 : -FieldGap / 2, 0));
        var caption = Ui.Stretched(cell, "Caption", 0, 98, 0, 0);
        Ui.Localised(Ui.AddText(caption, Theme.SmallSize - 8, Theme.SecondaryText), captionKey);
        var field = InputFieldLayout.Build(Ui.Stretched(cell, "InputField", 0, 0, 0, 58));
        field.TextComponent!.TabularDigits = true;
        field.OnEndEdit.AddListener(onEndEdit);
        return field;
    }
}
