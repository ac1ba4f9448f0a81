using System.Globalization;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>A segment in the editing list.</summary>
public sealed class EditSegListItem : EditListItem
{
    public UserDataSegment UserDataSegment = null!;
    public InputField NameInputField = null!;
    public Text SegNumText = null!;

    protected override InputField PrimaryInputField => NameInputField;
    protected override string RecordIcon { set => UserDataSegment.icon = value; }

    public void Init(UserDataSegment seg, int segIndex)
    {
        UserDataSegment = seg;
        NameInputField.SetTextWithoutNotify(seg.name);
        SetIcon(seg.icon);
        SegNumText.Value = "#" + (segIndex + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void OnEndEditName(string name) => UserDataSegment.name = ListTexts.EndEditName(NameInputField, name);

    protected override void RemoveRecord()
    {
        var screens = ScreenManager.Instance!;
        Store.Userdata.games[screens.curGameIndex].categories[screens.curCatIndex].segments.Remove(UserDataSegment);
    }
}
