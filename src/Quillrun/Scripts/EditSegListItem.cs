using System.Globalization;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>A segment in the editing list; it writes straight into its record.</summary>
public sealed class EditSegListItem : Behaviour
{
    public UserDataSegment UserDataSegment = null!;
    public InputField NameInputField = null!;
    public Text SegNumText = null!;
    public Image IconImage = null!;

    private int _itemIndex;

    public void Init(UserDataSegment seg, int segIndex)
    {
        UserDataSegment = seg;
        _itemIndex = segIndex;
        NameInputField.SetTextWithoutNotify(seg.name);
        SetIcon(seg.icon);
        SegNumText.Value = "#" + (segIndex + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void SetIcon(string iconName)
    {
        if (Icons.Show(IconImage, iconName)) UserDataSegment.icon = iconName;
    }

    public void OnClickIconButton() => ScreenManager.Instance!.OnClickIconButton(UserDataSegment.icon, _itemIndex);

    public void OnEndEditName(string name) => UserDataSegment.name = name;

    public void OnClickDeleteButton()
    {
        var screens = ScreenManager.Instance!;
        var cat = UserDataController.Instance!.Userdata.games[screens.curGameIndex].categories[screens.curCatIndex];
        cat.segments.Remove(UserDataSegment);
        Owner.Destroy();
        screens.OnDeleteListItem();
    }

    public bool HasFocusedInputField() => NameInputField.IsFocused;

    public void FocusPrimaryInputField() => NameInputField.ActivateInputField();
}
