namespace Quillrun.Desktop.Remote;

/// <summary>A comparison taken from the category's history (best segments, average, latest run, ...), as a client chose it.</summary>
internal sealed class HistoryComparison(ComparisonTimes times) : IComparison
{
    public ComparisonKind Kind => times.Kind;

    public double SplitTime(UserDataCategory category, int index) => index < times.Splits.Length ? times.Splits[index] : 0;

    public double SegmentTime(UserDataCategory category, int index) => index < times.Segments.Length ? times.Segments[index] : 0;
}
