/*
 * Binds one segment's editing row to its UserDataSegment. The name and icon are written to the
 * record here, but an edited time is handed as raw text to the SegsPanel together with the row's
 * index. Init therefore has to run before any edit, since it sets both the record and the index.
 */
using System.Globalization;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>A segment in the editing list: name, icon, the three times and its moves.</summary>
public sealed class EditSegListItem : EditListItem
{
    public UserDataSegment UserDataSegment = null!;
    public InputField PBSegInputField = null!;
    public InputField PBSplitInputField = null!;
    public InputField GoldSegInputField = null!;
    public InputField NameInputField = null!;
    public Text SegNumText = null!;

    protected override InputField PrimaryInputField => NameInputField;
    protected override string RecordIcon { get => UserDataSegment.icon; set => UserDataSegment.icon = value; }

    private ScreenManager Manager => this.Services().Screens;
    private SegsPanel Screen => Manager.SegsPanel;

    public void Init(UserDataSegment seg, int segIndex)
    {
        UserDataSegment = seg;
        NameInputField.SetTextWithoutNotify(seg.name);
        SetIcon(seg.icon);
        // Indexes start at 0 but the label counts from 1, so index 0 shows "#1".
        SegNumText.Value = "#" + (segIndex + 1).ToString(CultureInfo.InvariantCulture);
        // Always the colon layout, the one the time reader accepts back.
        PBSegInputField.SetTextWithoutNotify(FieldTime(seg.pbSegTime));
        PBSplitInputField.SetTextWithoutNotify(FieldTime(seg.pbSplitTime));
        GoldSegInputField.SetTextWithoutNotify(FieldTime(seg.goldSegTime));
        // The count comes from the category on screen; with 5 segments, index 4 is the last row
        // and its down arrow does not act.
        InitReorderButtons(segIndex, Screen.Category.segments.Count);
    }

    /// <summary>
    /// Fills the fields in Init and is the yardstick in the three end-edit handlers. Both uses must
    /// format alike, or a field nobody touched would look edited and its rounded text would be
    /// committed over the stored time.
    /// </summary>
    private string FieldTime(double seconds) => Manager.TimeToString(seconds, false, false, 0, -1);

    public void OnEndEditName(string name) => UserDataSegment.name = ListTexts.EndEditName(NameInputField, name);

    // A field left as it showed commits nothing: its text is the time rounded to the precision.
    public void OnEndEditSegTime(string raw)
    {
        if (raw != FieldTime(UserDataSegment.pbSegTime)) Screen.OnEndEditSegTime(raw, _itemIndex);
    }

    public void OnEndEditSplitTime(string raw)
    {
        if (raw != FieldTime(UserDataSegment.pbSplitTime)) Screen.OnEndEditSplitTime(raw, _itemIndex);
    }

    public void OnEndEditBestSegTime(string raw)
    {
        if (raw != FieldTime(UserDataSegment.goldSegTime)) Screen.OnEndEditBestSegTime(raw, _itemIndex);
    }

    /// <summary>
    /// Covers the base check as well, because NameInputField is the primary field.
    /// </summary>
    public override bool HasFocusedInputField() =>
        NameInputField.IsFocused || PBSegInputField.IsFocused || PBSplitInputField.IsFocused || GoldSegInputField.IsFocused;

    protected override void RemoveRecord() => Screen.Category.segments.Remove(UserDataSegment);
}
