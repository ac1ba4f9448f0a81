/*
 * Builds the categories panel from the shared list frame and gives it one row template for viewing
 * and one for editing. Build wires the panel's fields, while ViewingRow and EditingRow are passed
 * on as builders for the rows. Each builder adds the item component first, because the buttons and
 * fields made after it are bound to that item's handlers.
 */
using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>The categories screen and its two row templates.</summary>
public static class CatsScreenLayout
{
    /// <summary>The best time takes what it needs up to this (a run of many hours); the name keeps the rest.</summary>
    private const float BestTimeWidth = 440;

    public static CatsPanel Build(SceneObject parent)
    {
        var screen = Ui.Child(parent, "CatsPanel");
        var panel = screen.AddComponent<CatsPanel>();
        // The frame returns a subtitle only when asked for one, so the ! relies on withSubtitle
        // staying true.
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
        // The statistics button at the right edge, the best time left of it.
        Ui.IconButton(row, "StatisticsButton", new Vector2(1, 0.5f), new Vector2(-Theme.Margin / 2, 0), FrameIcons.Statistics, item.OnClickStatistics);
        // Space the name and run count leave free at the right: the best time at its widest, the
        // statistics button and two margins in all.
        var right = BestTimeWidth + 2 * Theme.Margin + Theme.TouchTarget;
        item.NameText = RowLayout.Label(row, "NameText", -1, Theme.BodySize, Theme.PrimaryText, right);
        var runCount = RowLayout.Label(row, ChildNames.RunCountText, 1, Theme.SmallSize, Theme.SecondaryText, right);
        var best = RowLayout.FittedRightLabel(row, ChildNames.BestTimeText, BestTimeWidth, Theme.BodySize, Theme.Accent, item.NameText, runCount);
        // Distance from the row's right edge to the left side of the statistics button, where the
        // best time has to end.
        var inset = Theme.Margin / 2 + Theme.TouchTarget;
        // The ColumnFit must already be on the row, so this stays after FittedRightLabel. Its
        // inset and the label's own right offset below have to be the same number, or the fitted
        // column and the text would end in different places.
        row.GetComponent<ColumnFit>()!.RightInset = inset;
        best.RectTransform.OffsetMax = new Vector2(-inset, best.RectTransform.OffsetMax.Y);
        return item;
    }

    /// <summary>Main line (run count and personal best under the name), then quick start, start offset and splits sharing.</summary>
    private static EditCatListItem EditingRow(SceneObject row)
    {
        var item = row.AddComponent<EditCatListItem>();
        var line = EditRowLayout.Row(row);
        item.IconImage = EditRowLayout.IconButton(line, item.OnClickIconButton);
        item.CatNameInputField = EditRowLayout.NameField(line, "CAPTION_CAT_NAME");
        item.CatNameInputField.OnEndEdit.AddListener(item.OnEndEditName);
        item.RunCountText = EditRowLayout.FactText(line, "RunCountText");
        // RunCountText is passed as the fact beside this one, so it has to be created first.
        item.BestTimeText = EditRowLayout.RightFactText(line, "BestTimeText", BestTimeWidth, Theme.Accent, item.RunCountText);
        (_, item.UpButton, item.DownButton) =
            EditRowLayout.Buttons(line, "CatNameLookupButton", item.OnClickCatNameLookupButton, item.OnClickDeleteButton);
        // The main line already has the category's name field and look-up button, so the quick
        // start leaves out both.
        item.QuickstartPanel = RowPanelsLayout.Quickstart(row, withCatName: false, null);
        item.CatMiscPanel = RowPanelsLayout.StartOffset(row, item);
        item.SplitsIOPanel = RowPanelsLayout.SplitsIO(row, item.OnClickSplitsIOImportButton, item.OnClickSplitsIOExportButton);
        RowPanelsLayout.SplitsFile(row, item.OnClickExportSplitsFileButton);
        item.CatPicker = CatPickerLayout.Template();
        return item;
    }
}
