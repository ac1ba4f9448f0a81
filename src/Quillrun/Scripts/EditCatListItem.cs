/*
 * Edits one category in place: Init binds the row to the record and fills its controls, and the
 * end-edit handlers write straight back into that record. The quick start replaces the category's
 * segments by a count and a final time, after which the best time shown is computed again. The
 * current game index of the screen manager decides which list the row removes its category from.
 */
using Quillrun.Engine;

namespace Quillrun;

/// <summary>A category in the editing list.</summary>
public sealed partial class EditCatListItem : EditListItem
{
    public UserDataCategory UserDataCategory = null!;
    public SplitsIOPanel SplitsIOPanel = null!;
    public QuickstartPanel QuickstartPanel = null!;
    public CatMiscPanel CatMiscPanel = null!;
    public InputField CatNameInputField = null!;
    public Text RunCountText = null!;
    public Text BestTimeText = null!;

    private ScreenManager Manager => this.Services().Screens;
    private List<UserDataCategory> Cats => Store.Userdata.games[Manager.curGameIndex].categories;

    protected override InputField PrimaryInputField => CatNameInputField;
    protected override string RecordIcon { get => UserDataCategory.icon; set => UserDataCategory.icon = value; }

    public void Init(UserDataCategory cat, int catIndex)
    {
        UserDataCategory = cat;
        CatNameInputField.SetTextWithoutNotify(cat.name);
        // A zero offset is not passed on, so the panel stays as it was built.
        if (cat.startOffset != 0) CatMiscPanel.SetStartOffset(cat.startOffset);
        SetIcon(cat.icon);
        UpdateRunCount();
        // A category that already has segments gets the export panel instead of the quick start,
        // whose input would replace them.
        if (cat.segments.Count > 0)
        {
            QuickstartPanel.Hide();
            SplitsIOPanel.ShowExportPanel();
        }
        UpdateBestRunTime();
        InitReorderButtons(catIndex, Cats.Count);
    }

    public void UpdateRunCount() => RunCountText.Value = this.Services().Texts.Count("RUN_COUNT", UserDataCategory.runCount);

    public void OnEndEditName(string name) => UserDataCategory.name = ListTexts.EndEditName(CatNameInputField, name);

    public void UpdateBestRunTime() => BestTimeText.Value = Manager.CatsPanel.GetBestRunTime(UserDataCategory);

    public void OnEndEditOffset(double offsetSecs) => UserDataCategory.startOffset = offsetSecs;

    /// <summary>Makes the category's segments anew from the quick-start count and time; the name is not used here.</summary>
    public void OnEndEditQuickstartInputField(string segCountString, string pbString, string catName)
    {
        var segs = UserDataCategory.segments;
        if (!QuickstartCount.TryRead(segCountString, out var n))
        {
            // An unreadable count changes no segment; the field goes back to the number the
            // category really has.
            QuickstartPanel.SetSegCount(QuickstartCount.Show(segs.Count));
            return;
        }
        var t = Manager.UserTimeInputToSeconds(pbString);
        // A time needs a segment to hold it: count 0 with a time of 90 seconds makes one segment.
        // Count 0 without a time leaves the category with none.
        if (n == 0 && t > 0) n = 1;
        segs.Clear();
        if (n > 0) QuickstartCount.AddSegments(UserDataCategory, n, t);
        UpdateBestRunTime();
        QuickstartPanel.SetSegCount(QuickstartCount.Show(n));
        SplitsIOPanel.Collapse();
    }

    /// <summary>A category with attempts in the history asks whether they go too; either way it happens when the list is saved.</summary>
    protected override void RemoveRecord()
    {
        var cat = UserDataCategory;
        // The record leaves the list before the question is asked, so the answer decides about the
        // history alone.
        Cats.Remove(cat);
        var history = Store.History;
        if (history.AttemptCount(cat) == 0) return;
        var texts = this.Services().Texts;
        string[] buttons = [texts.GetString("BUTTON_DELETE_HISTORY"), texts.GetString("BUTTON_KEEP_HISTORY")];
        this.Services().Screens.ShowAlert(texts.GetString("ALERT_WARNING"), texts.GetString("ALERT_DELETE_HISTORY"), buttons, answer =>
        {
            // Answer 0 is the first button, delete; any other answer keeps the attempts.
            if (answer == 0) history.DeleteWithRecord(cat);
        });
    }

    /// <summary>
    /// The sub-panels have input fields of their own, so the base check alone would miss a focus
    /// inside them.
    /// </summary>
    public override bool HasFocusedInputField() =>
        base.HasFocusedInputField() || QuickstartPanel.HasFocusedInputField() || SplitsIOPanel.HasFocusedInputField()
        || CatMiscPanel.HasFocusedInputField();

    public void OnClickSplitsIOImportButton() => SplitsIOPanel.ShowDisabledWarning(this);

    public void OnClickSplitsIOExportButton() => SplitsIOPanel.ShowDisabledWarning(this);
}
