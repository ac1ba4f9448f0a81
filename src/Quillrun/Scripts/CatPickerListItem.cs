using Quillrun.Engine;

namespace Quillrun;

/// <summary>What a row of the category picker chooses among.</summary>
public enum CatPickerListItemType
{
    Type = 0,
    Category = 1,
    Level = 2,
    Subcategory = 3,
}

/// <summary>One entry of a picker row's dropdown; the empty-choice marker and the run types have the empty id.</summary>
public sealed class DropdownOption
{
    public string Name;
    public string Id;

    public DropdownOption(string? name, string? id)
    {
        Name = name ?? "";
        Id = id ?? "";
    }
}

/// <summary>One row of the category picker: a label and a dropdown of options.</summary>
public sealed class CatPickerListItem : Behaviour
{
    public Text TitleText = null!;
    public Dropdown CatDropdown = null!;
    public List<DropdownOption> DropdownOptions = new();

    private CatPickerListItemType _itemType;
    private string _id = "";

    public CatPickerListItemType ItemType => _itemType;
    public string Id => _id;

    public void Init(string title, string id, List<DropdownOption> dropdownOptions, CatPickerListItemType itemType, int initIndex)
    {
        _id = id;
        _itemType = itemType;
        DropdownOptions = dropdownOptions;
        TitleText.Value = title;
        CatDropdown.ClearOptions();
        CatDropdown.AddOptions(dropdownOptions.Select(o => o.Name));
        CatDropdown.SetValueWithoutNotify(initIndex);
    }

    public void SelectOptionById(string? id)
    {
        if (string.IsNullOrEmpty(id)) return;
        var index = DropdownOptions.FindIndex(o => o.Id == id);
        if (index >= 0) SelectOptionByIndex(index);
    }

    /// <summary>The picker's own choice, which its handler never hears of.</summary>
    public void SelectOptionByIndex(int optionIndex) => CatDropdown.SetValueWithoutNotify(optionIndex);

    public string GetIdOfOption(int optionIndex) => DropdownOptions[optionIndex].Id;
}
