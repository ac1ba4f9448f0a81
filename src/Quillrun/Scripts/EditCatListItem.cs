using Quillrun.Engine;

namespace Quillrun;

/// <summary>A category in the editing list.</summary>
public sealed class EditCatListItem : EditListItem
{
    public UserDataCategory UserDataCategory = null!;
    public InputField CatNameInputField = null!;
    public Text RunCountText = null!;

    protected override InputField PrimaryInputField => CatNameInputField;
    protected override string RecordIcon { get => UserDataCategory.icon; set => UserDataCategory.icon = value; }

    public void Init(UserDataCategory cat, int catIndex)
    {
        UserDataCategory = cat;
        _itemIndex = catIndex;
        CatNameInputField.SetTextWithoutNotify(cat.name);
        SetIcon(cat.icon);
        UpdateRunCount();
    }

    public void UpdateRunCount() => RunCountText.Value = ListTexts.Count("RUN_COUNT", UserDataCategory.runCount);

    public void OnEndEditName(string name) => UserDataCategory.name = name;

    protected override void RemoveRecord() =>
        Store.Userdata.games[ScreenManager.Instance!.curGameIndex].categories.Remove(UserDataCategory);
}
