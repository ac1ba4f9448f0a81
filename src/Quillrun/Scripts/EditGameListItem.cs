using Quillrun.Engine;

namespace Quillrun;

/// <summary>A game in the editing list.</summary>
public sealed class EditGameListItem : EditListItem
{
    public UserDataGame UserDataGame = null!;
    public InputField GameNameInputField = null!;
    public Text CatCountText = null!;

    protected override InputField PrimaryInputField => GameNameInputField;
    protected override string RecordIcon { get => UserDataGame.icon; set => UserDataGame.icon = value; }

    public void Init(UserDataGame game, int gameIndex)
    {
        UserDataGame = game;
        _itemIndex = gameIndex;
        GameNameInputField.SetTextWithoutNotify(game.name);
        SetIcon(game.icon);
        UpdateCatCount();
    }

    public void UpdateCatCount() => CatCountText.Value = ListTexts.Count("CAT_COUNT", UserDataGame.categories.Count);

    public void OnValueChangedGameName(string name) => UserDataGame.name = name;

    protected override void RemoveRecord() => Store.Userdata.games.Remove(UserDataGame);
}
