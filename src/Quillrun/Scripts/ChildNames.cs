namespace Quillrun;

/// <summary>Names of the child objects that scripts find by name in what the layout built.</summary>
public static class ChildNames
{
    /// <summary>A button's label.</summary>
    public const string LabelText = "LabelText";
    /// <summary>The mark under a control that the keys have the focus on.</summary>
    public const string FocusMark = "FocusMark";

    public const string RunCountText = "RunCountText";
    public const string BestTimeText = "BestTimeText";
    public const string TimeInBestRunText = "TimeInBestRunText";
}
