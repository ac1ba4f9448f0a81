using Quillrun.Engine;

namespace Quillrun;

/// <summary>A row of an editing list: it writes straight into its record and is focused through its first field.</summary>
public abstract class EditListItem : Behaviour
{
    public Image IconImage = null!;
    public ReorderButton UpButton = null!;
    public ReorderButton DownButton = null!;

    protected int _itemIndex;

    /// <summary>The row's place in its list.</summary>
    public int ItemIndex => _itemIndex;

    /// <summary>The field that takes the focus when the row is added.</summary>
    protected abstract InputField PrimaryInputField { get; }

    /// <summary>The icon name of the row's record.</summary>
    protected abstract string RecordIcon { get; set; }

    /// <summary>Shows an icon; the record keeps the name only when that icon was found.</summary>
    public void SetIcon(string iconName)
    {
        if (RecordIcons.Show(IconImage, iconName)) RecordIcon = iconName;
    }

    /// <summary>Notes the row's place; an arrow that would move the row off the list does not act.</summary>
    protected void InitReorderButtons(int itemIndex, int count)
    {
        _itemIndex = itemIndex;
        UpButton.Init(itemIndex, itemIndex > 0);
        DownButton.Init(itemIndex, itemIndex < count - 1);
    }

    /// <summary>The row's icon button: the picker opens on the record's icon and reports back for this row.</summary>
    public void OnClickIconButton() => this.Services().Screens.OnClickIconButton(RecordIcon, _itemIndex);

    public virtual bool HasFocusedInputField() => PrimaryInputField.IsFocused;

    public void FocusPrimaryInputField() => PrimaryInputField.ActivateInputField();

    /// <summary>Takes the record out of its list and the row off the screen, then the list is rebuilt.</summary>
    public void OnClickDeleteButton()
    {
        var screens = this.Services().Screens;
        RemoveRecord();
        Owner.Destroy();
        screens.OnDeleteListItem();
    }

    protected abstract void RemoveRecord();

    protected UserDataController Store => this.Services().Store;
}
