using Quillrun.Engine;

namespace Quillrun;

/// <summary>The start offset of a category row: the run time at which a run of the category begins.</summary>
public sealed class CatMiscPanel : Behaviour
{
    public InputField OffsetInputField = null!;
    public EditCatListItem ParentListItem = null!;

    private ExpandingPanel _expandingPanel = null!;

    protected override void Awake() => _expandingPanel = GetComponent<ExpandingPanel>()!;

    public bool HasFocusedInputField() => OffsetInputField.IsFocused;

    public void SetStartOffset(double offsetSecs)
    {
        _expandingPanel.Expand();
        OffsetInputField.SetTextWithoutNotify(Format(offsetSecs));
    }

    public void OnEndEditOffsetInputField()
    {
        var text = OffsetInputField.Value;
        // Left as it showed, the field keeps the stored offset rather than its rounded text.
        if (text == Format(ParentListItem.UserDataCategory.startOffset)) return;
        var v = this.Services().Screens.UserTimeInputToSeconds(text);
        if (v == -1)
        {
            OffsetInputField.SetTextWithoutNotify(Format(ParentListItem.UserDataCategory.startOffset));
            return;
        }
        if (text.StartsWith('-')) v = -v;
        OffsetInputField.SetTextWithoutNotify(Format(v));
        ParentListItem.OnEndEditOffset(v == 0 ? 0 : v); // "-0" clears the offset, it stores no negative zero
    }

    /// <summary>Empty for no offset (a time of 0 formats as nothing); a negative one with a leading "-".</summary>
    private string Format(double offsetSecs) => this.Services().Screens.TimeToString(offsetSecs, false, false, -1, -1);
}
