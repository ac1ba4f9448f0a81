namespace Quillrun;

/// <summary>
/// What a run is measured against, segment by segment: the split deltas, their colours and the live
/// colours of the run and segment times. 0 means the comparison has no time for that segment.
/// </summary>
public interface IComparison
{
    /// <summary>The comparison's run time at the end of segment <paramref name="index"/>.</summary>
    double SplitTime(UserDataCategory category, int index);

    /// <summary>The comparison's time for segment <paramref name="index"/> alone.</summary>
    double SegmentTime(UserDataCategory category, int index);
}
