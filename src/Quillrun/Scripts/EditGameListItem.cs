using Quillrun.Engine;

namespace Quillrun;

/// <summary>A game in the editing list; it writes straight into its record.</summary>
public sealed class EditGameListItem : Behaviour
{
    public UserDataGame UserDataGame = null!;
    public InputField GameNameInputField = null!;
    public Image IconImage = null!;
    public Text CatCountText = null!;

    private int _itemIndex;

    public void Init(UserDataGame game, int gameIndex)
    {
        UserDataGame = game;
        _itemIndex = gameIndex;
        GameNameInputField.SetTextWithoutNotify(game.name);
        SetIcon(game.icon);
        UpdateCatCount();
    }

    public void SetIcon(string iconName)
    {
        if (Icons.Show(IconImage, iconName)) UserDataGame.icon = iconName;
    }

    public void OnClickIconButton() => ScreenManager.Instance!.OnClickIconButton(UserDataGame.icon, _itemIndex);

    public void UpdateCatCount() => CatCountText.Value = ListTexts.Count("CAT_COUNT", UserDataGame.categories.Count);

    public void OnValueChangedGameName(string name) => UserDataGame.name = name;

    public void OnClickDeleteButton()
    {
        UserDataController.Instance!.Userdata.games.Remove(UserDataGame);
        Owner.Destroy();
        ScreenManager.Instance!.OnDeleteListItem();
    }

    public bool HasFocusedInputField() => GameNameInputField.IsFocused;

    public void FocusPrimaryInputField() => GameNameInputField.ActivateInputField();
}
