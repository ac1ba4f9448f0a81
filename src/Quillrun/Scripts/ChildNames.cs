namespace Quillrun;

/// <summary>Names of the child objects that scripts find by name in what the layout built.</summary>
public static class ChildNames
{
    /// <summary>A button's label.</summary>
    public const string LabelText = "LabelText";

    public const string RunCountText = "RunCountText";
    public const string BestTimeText = "BestTimeText";
    public const string TimeInBestRunText = "TimeInBestRunText";
}
