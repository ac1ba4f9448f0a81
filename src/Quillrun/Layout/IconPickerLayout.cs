using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The icon picker overlay: a title bar with back or done on the left and edit or add on the right,
/// the grid of icons, and a footer that turns the pages or, while editing, says what to do.
/// </summary>
public static class IconPickerLayout
{
    private const float FooterHeight = 160;
    private const float CellInset = 6;
    private const float IconInset = 16;
    private const float BadgeSize = 40;
    private const float BadgeRing = 4;

    public static IconPicker Build(SceneObject parent)
    {
        var overlay = Ui.Stretched(parent, "IconPicker");
        Ui.AddImage(overlay, Theme.Background); // the screen below takes no presses while the picker shows
        var picker = overlay.AddComponent<IconPicker>();
        BuildGrid(overlay, picker);
        BuildTitleBar(overlay, picker);
        BuildFooter(overlay, picker);
        picker.IconButton = new Template<IconButton>("IconButton", cell => Cell(cell, editable: false));
        picker.EditableIconButton = new Template<IconButton>("EditableIconButton", cell => Cell(cell, editable: true));
        return picker;
    }

    private static void BuildTitleBar(SceneObject overlay, IconPicker picker)
    {
        var bar = ListFrameLayout.TitleBar(overlay, FrameIcons.Back, picker.OnClickBackButton, out picker.BackButton);
        picker.TitleText = ListFrameLayout.Title(bar, withSubtitle: false);
        var left = new Vector2(0, 0.5f);
        var right = new Vector2(1, 0.5f);
        picker.DoneEditButton = Ui.IconButton(bar, "DoneEditButton", left, new Vector2(Theme.Margin / 2, 0), FrameIcons.Save, picker.OnClickDoneEditButton).Owner;
        picker.EditButton = Ui.IconButton(bar, "EditButton", right, new Vector2(-Theme.Margin / 2, 0), FrameIcons.Edit, picker.OnClickEditButton).Owner;
        picker.AddButton = Ui.IconButton(bar, "AddButton", right, new Vector2(-Theme.Margin / 2, 0), FrameIcons.Add, picker.OnClickAddButton).Owner;
    }

    private static void BuildGrid(SceneObject overlay, IconPicker picker)
    {
        var view = Ui.Stretched(overlay, "ScrollView", 0, FooterHeight, 0, Theme.TitleBarHeight);
        var viewport = Ui.Stretched(view, "Viewport");
        viewport.AddComponent<RectMask>();
        Ui.AddImage(viewport, Color.Clear); // a drag or the wheel between two cells still moves the grid
        var content = Ui.Child(viewport, "Content");
        content.Transform.Pivot = new Vector2(0.5f, 1);
        content.Transform.Set(new Vector2(0, 1), Vector2.One, Vector2.Zero, Vector2.Zero);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.Padding = new Padding(Theme.Margin / 2, Theme.Margin / 2, Theme.Margin / 2, Theme.Margin / 2);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.Transform;
        scroll.Content = content.Transform;
        picker.ScrollView = view;
        picker.ContentPanel = content;
    }

    private static void BuildFooter(SceneObject overlay, IconPicker picker)
    {
        var footer = ListFrameLayout.Footer(overlay, "Footer", FooterHeight);
        picker.PagePrevButton = Ui.IconButton(footer, "PagePrevButton", new Vector2(0, 0.5f), new Vector2(Theme.Margin / 2, 0), FrameIcons.PagePrev, picker.OnClickPagePrevButton).Owner;
        picker.PageNextButton = Ui.IconButton(footer, "PageNextButton", new Vector2(1, 0.5f), new Vector2(-Theme.Margin / 2, 0), FrameIcons.PageNext, picker.OnClickPageNextButton).Owner;
        var side = Theme.Margin + Theme.TouchTarget;
        picker.PageNumberText = Ui.AddText(Ui.Stretched(footer, "PageNumberText", side, 0, side, 0), Theme.BodySize, Theme.SecondaryText, TextAlignment.MiddleCenter);
        picker.PageNumberText.TabularDigits = true;
        var hint = Ui.AddText(Ui.Stretched(footer, "HintText", Theme.Margin, 0, Theme.Margin, 0), Theme.SmallSize, Theme.SecondaryText, TextAlignment.MiddleCenter);
        hint.Wrap = true;
        picker.HintText = hint;
    }

    /// <summary>A grid cell: a rounded background that carries the highlight, the icon, and on a deletable cell a delete badge.</summary>
    private static IconButton Cell(SceneObject cell, bool editable)
    {
        var item = cell.AddComponent<IconButton>();
        item.SelectedColor = Theme.Accent;
        item.DeselectedColor = Theme.Row;
        var background = Ui.Stretched(cell, "Background", CellInset, CellInset, CellInset, CellInset);
        item.Background = Ui.AddImage(background, item.DeselectedColor);
        item.Background.CornerRadius = 18;
        Ui.AddButton(cell, item.Background, item.OnClick);
        var icon = Ui.Stretched(background, "IconImage", IconInset, IconInset, IconInset, IconInset);
        item.IconImage = Ui.AddImage(icon, Color.White);
        item.IconImage.PreserveAspect = true;
        item.IconImage.RaycastTarget = false;
        if (editable) Badge(background);
        return item;
    }

    /// <summary>
    /// Centred just inside the tile's corner, so it stands out over the gap and barely reaches the
    /// picture; a ring of the background colour parts it from the tile.
    /// </summary>
    private static void Badge(SceneObject background)
    {
        var corner = BadgeSize / 2 - CellInset;
        var badge = Ui.Box(background, "DeleteBadge", Vector2.One, new Vector2(BadgeSize), new Vector2(corner, corner));
        Ui.Fill(badge, Theme.Background).CornerRadius = BadgeSize / 2;
        var disc = Ui.Fill(Ui.Stretched(badge, "Disc", BadgeRing, BadgeRing, BadgeRing, BadgeRing), Theme.Slow);
        disc.CornerRadius = BadgeSize / 2 - BadgeRing;
        Ui.Fill(Ui.Stretched(disc.Owner, "Icon", 4, 4, 4, 4), Theme.PrimaryText).Sprite = FrameIcons.Delete;
    }
}
