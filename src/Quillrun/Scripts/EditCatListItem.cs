using Quillrun.Engine;

namespace Quillrun;

/// <summary>A category in the editing list; it writes straight into its record.</summary>
public sealed class EditCatListItem : Behaviour
{
    public UserDataCategory UserDataCategory = null!;
    public InputField CatNameInputField = null!;
    public Image IconImage = null!;
    public Text RunCountText = null!;

    private int _itemIndex;

    public void Init(UserDataCategory cat, int catIndex)
    {
        UserDataCategory = cat;
        _itemIndex = catIndex;
        CatNameInputField.SetTextWithoutNotify(cat.name);
        SetIcon(cat.icon);
        UpdateRunCount();
    }

    public void SetIcon(string iconName)
    {
        if (Icons.Show(IconImage, iconName)) UserDataCategory.icon = iconName;
    }

    public void OnClickIconButton() => ScreenManager.Instance!.OnClickIconButton(UserDataCategory.icon, _itemIndex);

    public void UpdateRunCount() => RunCountText.Value = ListTexts.Count("RUN_COUNT", UserDataCategory.runCount);

    public void OnEndEditName(string name) => UserDataCategory.name = name;

    public void OnClickDeleteButton()
    {
        var screens = ScreenManager.Instance!;
        UserDataController.Instance!.Userdata.games[screens.curGameIndex].categories.Remove(UserDataCategory);
        Owner.Destroy();
        screens.OnDeleteListItem();
    }

    public bool HasFocusedInputField() => CatNameInputField.IsFocused;

    public void FocusPrimaryInputField() => CatNameInputField.ActivateInputField();
}
