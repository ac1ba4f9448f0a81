using System.Globalization;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>The quick-start fields of an editing row; every end of an edit hands all of them to the row, which remakes its records.</summary>
public sealed class QuickstartPanel : Behaviour
{
    public InputField SegCountInputField = null!;
    public InputField PBInputField = null!;
    public InputField? CatNameInputField;
    public SceneObject ParentListItem = null!;

    private ExpandingPanel _expandingPanel = null!;

    protected override void Awake() => _expandingPanel = GetComponent<ExpandingPanel>()!;

    protected override void OnEnable() => EmptyCountAndTime();

    public void OnEndEditInputField()
    {
        var count = SegCountInputField.Value;
        var time = PBInputField.Value;
        var name = CatNameInputField?.Value;
        if (ParentListItem.GetComponent<EditGameListItem>() is { } game) game.OnEndEditQuickstartInputField(count, time, name ?? "");
        else ParentListItem.GetComponent<EditCatListItem>()!.OnEndEditQuickstartInputField(count, time, name ?? "");
    }

    public void Collapse()
    {
        if (!_expandingPanel.IsVisible()) return;
        EmptyCountAndTime();
        _expandingPanel.Collapse();
    }

    public void Hide() => _expandingPanel.Hide();

    public void SetSegCount(string segCountString) => SegCountInputField.SetTextWithoutNotify(segCountString);

    public void SetCatName(string catName) => CatNameInputField?.SetTextWithoutNotify(catName);

    public bool HasFocusedInputField() =>
        SegCountInputField.IsFocused || PBInputField.IsFocused || CatNameInputField?.IsFocused == true;

    private void EmptyCountAndTime()
    {
        SegCountInputField.SetTextWithoutNotify("");
        PBInputField.SetTextWithoutNotify("");
    }
}

/// <summary>The segment count of a quick start, as the rows of both screens read, show and apply it.</summary>
public static class QuickstartCount
{
    /// <summary>The largest count the field takes: four digits.</summary>
    public const int Max = 9999;

    /// <summary>Reads a count: empty is 0; false for text that is not a whole number or is over <see cref="Max"/>.</summary>
    public static bool TryRead(string text, out int count)
    {
        count = 0;
        if (text.Length == 0) return true;
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out count) && count <= Max;
    }

    /// <summary>The field's text for a count: the number when above 0, else empty.</summary>
    public static string Show(int count) => count > 0 ? count.ToString(CultureInfo.InvariantCulture) : "";

    /// <summary>Appends <paramref name="count"/> new segments; the last holds the whole run's time when one is given.</summary>
    public static void AddSegments(UserDataCategory cat, int count, double runTime)
    {
        for (var i = 0; i < count; i++) cat.segments.Add(new UserDataSegment());
        if (runTime > 0) cat.segments[^1].pbSplitTime = runTime;
    }
}
