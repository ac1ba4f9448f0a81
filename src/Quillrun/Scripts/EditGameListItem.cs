/*
 * Binds one game's editing row to its UserDataGame. Init stores the record and fills the row from
 * it; after that, edits to the name and the quick-start fields go straight into that same record.
 * The quick-start path is the destructive one: it empties the game's categories and builds at most
 * one in their place, which is why Init hides both side panels for a game that already has
 * categories.
 */
using System.Globalization;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>A game in the editing list.</summary>
public sealed partial class EditGameListItem : EditListItem
{
    public UserDataGame UserDataGame = null!;
    public SplitsIOPanel SplitsIOPanel = null!;
    public QuickstartPanel QuickstartPanel = null!;
    public InputField GameNameInputField = null!;
    public Text CatCountText = null!;
    public Button GameNameLookupButton = null!;

    protected override InputField PrimaryInputField => GameNameInputField;
    protected override string RecordIcon { get => UserDataGame.icon; set => UserDataGame.icon = value; }

    public void Init(UserDataGame game, int gameIndex)
    {
        // Stored first because SetIcon, through RecordIcon, and UpdateCatCount both reach the
        // record through this field.
        UserDataGame = game;
        GameNameInputField.SetTextWithoutNotify(game.name);
        SetIcon(game.icon);
        UpdateCatCount();
        // Reads the input field's text, not the record, so it has to come after the name has been
        // put into the field.
        UpdateGameNameLookupButton();
        if (game.categories.Count > 0)
        {
            QuickstartPanel.Hide();
            SplitsIOPanel.Hide();
        }
        InitReorderButtons(gameIndex, Store.Userdata.games.Count);
    }

    public void UpdateCatCount() => CatCountText.Value = this.Services().Texts.Count("CAT_COUNT", UserDataGame.categories.Count);

    public void UpdateGameNameLookupButton() => GameNameLookupButton.Interactable = GameNameInputField.Value.Length > 0;

    public void OnValueChangedGameName()
    {
        UserDataGame.name = GameNameInputField.Value;
        UpdateGameNameLookupButton();
    }

    /// <summary>Makes the game's single category anew from the three quick-start fields.</summary>
    public void OnEndEditQuickstartInputField(string segCountString, string pbString, string catName)
    {
        if (!QuickstartCount.TryRead(segCountString, out var n))
        {
            // An unreadable count leaves the records alone and puts the stored count back in the
            // panel; this must return before the Clear below.
            QuickstartPanel.SetSegCount(QuickstartCount.Show(StoredSegCount()));
            return;
        }
        var t = this.Services().Screens.UserTimeInputToSeconds(pbString);
        // A time needs a segment to hold it, so a time without a count makes one.
        if (n == 0 && t > 0) n = 1;
        var cats = UserDataGame.categories;
        cats.Clear();
        if (n >= 1 || catName.Length > 0)
        {
            var cat = new UserDataCategory { name = catName };
            cats.Add(cat);
            if (n >= 1) QuickstartCount.AddSegments(cat, n, t);
        }
        UpdateCatCount();
        QuickstartPanel.SetSegCount(QuickstartCount.Show(n));
        SplitsIOPanel.Collapse();
    }

    /// <summary>The segment count the records hold now: that of the game's first category, 0 without one.</summary>
    private int StoredSegCount() => UserDataGame.categories.Count > 0 ? UserDataGame.categories[0].segments.Count : 0;

    public void OnEndEditGameName(string name) => UserDataGame.name = ListTexts.EndEditName(GameNameInputField, name);

    protected override void RemoveRecord() => Store.Userdata.games.Remove(UserDataGame);

    public override bool HasFocusedInputField() =>
        base.HasFocusedInputField() || QuickstartPanel.HasFocusedInputField() || SplitsIOPanel.HasFocusedInputField();

    public void OnClickSplitsIOImportButton() => SplitsIOPanel.ShowDisabledWarning(this);
}
