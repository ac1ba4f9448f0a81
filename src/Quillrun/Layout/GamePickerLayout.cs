using Quillrun.Engine;

namespace Quillrun;

/// <summary>The game picker: a full screen over the games list, with the search term as its title and one row per game found.</summary>
public static class GamePickerLayout
{
    public static Template<GamePicker> Template() => new("GamePicker", Build);

    private static GamePicker Build(SceneObject root)
    {
        var picker = PickerLayout.Frame<GamePicker>(root, out var view, out var content, out var title, out var subtitle);
        (picker.Viewport, picker.ContentPanel, picker.TitleText, picker.SubtitleText) = (view, content, title, subtitle);
        picker.EmptyText = PickerLayout.EmptyText(root, "GAMEPICKER_EMPTY");
        picker.GamePickerListItem = new Template<GamePickerListItem>("GamePickerListItem", Row);
        return picker;
    }

    private static GamePickerListItem Row(SceneObject row)
    {
        var item = row.AddComponent<GamePickerListItem>();
        RowLayout.Band(row, item.OnClick);
        item.Background = row.GetComponent<Image>()!;
        item.SelectedColor = Theme.Accent.WithAlpha(0.3f);
        item.IconImage = RowLayout.Icon(row);
        item.TitleText = RowLayout.Label(row, "TitleText", 0, Theme.BodySize, Theme.PrimaryText);
        ListFrameLayout.Fit(item.TitleText, Theme.BodySize); // editions of a game differ at the end of the name
        return item;
    }
}
