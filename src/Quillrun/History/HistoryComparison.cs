namespace Quillrun;

/// <summary>
/// The chosen comparison as the run's records read it: worked out from the history for the category
/// timed, and again whenever an attempt ends or the category changes. The personal best is read
/// straight from the records, as they change on a save.
/// </summary>
public sealed class HistoryComparison(ComparisonKind kind, Func<HistoryStore> store) : IComparison
{
    private UserDataCategory? _category;
    private int _version = -1;
    private ComparisonTimes _times = new();

    public ComparisonKind Kind => kind;

    public double SplitTime(UserDataCategory category, int index) =>
        kind == ComparisonKind.PersonalBest ? PersonalBestComparison.Instance.SplitTime(category, index) : At(Times(category).Splits, index);

    public double SegmentTime(UserDataCategory category, int index) =>
        kind == ComparisonKind.PersonalBest ? PersonalBestComparison.Instance.SegmentTime(category, index) : At(Times(category).Segments, index);

    private static double At(double[] times, int index) => index >= 0 && index < times.Length ? times[index] : 0;

    private ComparisonTimes Times(UserDataCategory category)
    {
        var history = store();
        if (ReferenceEquals(category, _category) && _version == history.Version && _times.Splits.Length == category.segments.Count) return _times;
        _category = category;
        _version = history.Version;
        _times = ComparisonTimes.Of(kind, category, CategoryStatistics.Of(category, history.For(category)));
        return _times;
    }
}
