/*
 * Reads both times from the category passed in at each call, so the one shared instance keeps no
 * state.
 */
namespace Quillrun;

/// <summary>The default comparison: the personal-best run's times.</summary>
public sealed class PersonalBestComparison : IComparison
{
    public static PersonalBestComparison Instance { get; } = new();

    /// <summary>
    /// The index counts from zero and must lie below the segment count.
    /// </summary>
    public double SplitTime(UserDataCategory category, int index) => category.segments[index].pbSplitTime;

    public double SegmentTime(UserDataCategory category, int index) => category.segments[index].pbSegTime;
}
