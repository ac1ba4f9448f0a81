/*
 * Assembles the category picker and its rows in code. Template hands Build to a template; Build
 * takes the shared picker frame, stores its parts on the CatPicker component, adds the Done footer
 * and gives the picker a second template that makes one row per choice. Row pairs a label with the
 * dropdown made by Dropdown.
 */
using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>The category picker: the composed name as its title, the game under it, a dropdown row per choice and Done at the foot.</summary>
public static class CatPickerLayout
{
    /// <summary>
    /// Share of the row's width given to the label. The dropdown is anchored at the same fraction,
    /// and each side holds back half a margin there, so the gap between them is one margin.
    /// </summary>
    private const float LabelWidth = 0.4f;

    public static Template<CatPicker> Template() => new("CatPicker", Build);

    private static CatPicker Build(SceneObject root)
    {
        var picker = PickerLayout.Frame<CatPicker>(root, out var view, out var content, out var title, out var subtitle);
        (picker.ContentPanel, picker.TitleText, picker.SubtitleText) = (content, title, subtitle);
        // Raises the bottom of the scrolling view by the footer's height, so the last rows are not
        // hidden behind Done.
        view.Transform.OffsetMin = new Vector2(0, PanelController.FooterHeight);
        ListFrameLayout.FooterButton(ListFrameLayout.Footer(root, "DoneButton"), "Button", 0, 1, FrameIcons.Save, "BUTTON_DONE", picker.OnClickDoneButton);
        picker.CatPickerListItem = new Template<CatPickerListItem>("CatPickerListItem", Row);
        return picker;
    }

    private static CatPickerListItem Row(SceneObject row)
    {
        var item = row.AddComponent<CatPickerListItem>();
        RowLayout.Band(row);
        var label = Ui.Child(row, "TitleText");
        label.Transform.Set(Vector2.Zero, new Vector2(LabelWidth, 1), new Vector2(Theme.Margin, 0), new Vector2(-Theme.Margin / 2, 0));
        item.TitleText = Ui.AddText(Ui.Clipped(label), Theme.BodySize, Theme.SecondaryText);
        item.TitleText.Ellipsis = true;
        ListFrameLayout.Fit(item.TitleText, Theme.BodySize); // a sub-category's name can be a sentence
        item.CatDropdown = Dropdown(row);
        return item;
    }

    /// <summary>A well showing the chosen option, with an arrow that says it opens.</summary>
    private static Dropdown Dropdown(SceneObject row)
    {
        var obj = Ui.Child(row, "CatDropdown");
        obj.Transform.Set(new Vector2(LabelWidth, 0), Vector2.One, new Vector2(Theme.Margin / 2, 20), new Vector2(-Theme.Margin, -20));
        var well = Ui.AddImage(obj, Theme.Background);
        well.CornerRadius = 8;
        // The right inset leaves room for the arrow: it takes IconSize plus its offset of 8, so a
        // long caption is cut off 16 units before it.
        var caption = Ui.Stretched(obj, "Label", 24, 0, 24 + Theme.IconSize, 0);
        var text = Ui.AddText(Ui.Clipped(caption), Theme.BodySize, Theme.PrimaryText);
        text.Ellipsis = true;
        var arrow = Ui.Box(obj, "Arrow", new Vector2(1, 0.5f), new Vector2(Theme.IconSize), new Vector2(-8, 0));
        Ui.Fill(arrow, Theme.SecondaryText).Sprite = FrameIcons.DropDown;
        var dropdown = obj.AddComponent<Engine.Dropdown>();
        dropdown.TargetGraphic = well;
        dropdown.CaptionText = text;
        dropdown.ListStyle = Theme.DropdownList;
        obj.AddComponent<DropdownTrigger>();
        return dropdown;
    }
}
