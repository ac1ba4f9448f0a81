namespace Quillrun;

/// <summary>What a run is compared with. Stored by value in the history's settings.</summary>
public enum ComparisonKind
{
    PersonalBest = 0,
    BestSegments = 1,
    AverageSegments = 2,
    MedianSegments = 3,
    LatestRun = 4,
    BestSplitTimes = 5,
}
