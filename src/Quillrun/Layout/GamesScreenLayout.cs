/*
 * Builds the games panel on the shared list frame, adds an import button to its title bar and sets
 * the templates for viewing and editing rows. The row builders bind controls to the item component
 * they have just added. The editing row also carries templates for the game and category pickers.
 */
using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>The games screen and its two row templates.</summary>
public static class GamesScreenLayout
{
    public static GamesPanel Build(SceneObject parent)
    {
        var screen = Ui.Child(parent, "GamesPanel");
        var panel = screen.AddComponent<GamesPanel>();
        // Has to run first: the title text and the add button used below are read from the panel
        // this call fills in.
        ListFrameLayout.Build(screen, panel, FrameIcons.Settings, withSubtitle: false, "GAMES_EMPTY");
        Ui.Localised(panel.TitleText, "GAMES_TITLE");
        // Beside the add and edit buttons; the panel shows it only while the list is not being edited.
        var bar = panel.AddButton.Parent!;
        // Steps left past the button at the edge: its half margin, its full width, then a quarter
        // margin as the gap.
        var beside = new Vector2(-Theme.Margin / 2 - Theme.TouchTarget - Theme.Margin / 4, 0);
        // The services are looked up inside the click handler, so nothing is asked of them while
        // the screen is being built.
        panel.ImportButton = Ui.IconButton(bar, "ImportButton", new Vector2(1, 0.5f), beside, FrameIcons.Import,
            () => AppServices.Of(screen).Screens.OnClickImportSplitsFileButton()).Owner;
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

    /// <summary>Main line, then the quick start (a first category in one go) and splits sharing, both for a game without categories.</summary>
    private static EditGameListItem EditingRow(SceneObject row)
    {
        var item = row.AddComponent<EditGameListItem>();
        var line = EditRowLayout.Row(row);
        item.IconImage = EditRowLayout.IconButton(line, item.OnClickIconButton);
        item.GameNameInputField = EditRowLayout.NameField(line, "CAPTION_GAME_NAME");
        // The typed text is dropped here, so the handler takes no argument, while the end-of-edit
        // handler receives the text.
        item.GameNameInputField.OnValueChanged.AddListener(_ => item.OnValueChangedGameName());
        item.GameNameInputField.OnEndEdit.AddListener(item.OnEndEditGameName);
        item.CatCountText = EditRowLayout.FactText(line, "CatCountText");
        (item.GameNameLookupButton, item.UpButton, item.DownButton) =
            EditRowLayout.Buttons(line, "GameNameLookupButton", item.OnClickGameNameLookupButton, item.OnClickDeleteButton);
        // Unlike the row on the categories screen, this one has no category name yet, so the quick
        // start brings its own name field and look-up.
        item.QuickstartPanel = RowPanelsLayout.Quickstart(row, withCatName: true, item.OnClickCatLookupButton);
        // No export handler is passed, as the panel is meant for a game without categories.
        item.SplitsIOPanel = RowPanelsLayout.SplitsIO(row, item.OnClickSplitsIOImportButton, null);
        item.GamePicker = GamePickerLayout.Template();
        item.CatPicker = CatPickerLayout.Template();
        return item;
    }
}
