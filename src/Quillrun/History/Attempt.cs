namespace Quillrun;

/// <summary>How an attempt ended. Stored by value in the history file.</summary>
public enum AttemptEnd
{
    /// <summary>Still under way; found so at start, it is a run the app lost in a crash.</summary>
    InProgress = 0,
    /// <summary>Finished and saved.</summary>
    Finished = 1,
    /// <summary>Reset at the segment under way (<see cref="Attempt.ResetSegment"/>).</summary>
    Reset = 2,
    /// <summary>Finished, then thrown away.</summary>
    Discarded = 3,
    /// <summary>Lost when the app ended in the middle of it, and not resumed.</summary>
    Crashed = 4,
}

/// <summary>One attempt at a category, as the history keeps it. Times are seconds; 0 marks a skipped segment.</summary>
public sealed class Attempt
{
    public long Id;

    /// <summary>The category's history the attempt belongs to.</summary>
    public CategoryHistory? Category;

    public DateTime StartUtc;
    public DateTime? EndUtc;
    public AttemptEnd End;

    /// <summary>Seconds spent paused, pauses still open excluded.</summary>
    public double PauseSeconds;

    public readonly List<double> SegmentTimes = new();
    public readonly List<double> SplitTimes = new();

    /// <summary>While under way: the moment at which the run time was 0, had the run never paused.</summary>
    public DateTime AnchorUtc;

    /// <summary>While under way and paused: when the pause began.</summary>
    public DateTime? PausedUtc;

    /// <summary>The start of the pause that the end closed, so that undoing the end pauses again; not stored.</summary>
    internal DateTime? ClosedPause;

    /// <summary>The segment under way when the attempt ended (or ends now): the number of segments it finished or skipped.</summary>
    public int ResetSegment => SegmentTimes.Count;

    public bool IsFinished => End == AttemptEnd.Finished;

    /// <summary>The run time of a finished attempt; 0 otherwise.</summary>
    public double RunTime => IsFinished && SplitTimes.Count > 0 ? SplitTimes[^1] : 0;

    /// <summary>The run time at <paramref name="nowUtc"/> of an attempt under way, as if the app had never stopped.</summary>
    public double RunTimeAt(DateTime nowUtc) => ((PausedUtc ?? nowUtc) - AnchorUtc).TotalSeconds - PauseSeconds;

    /// <summary>Whether segment <paramref name="index"/> has a time of its own: finished, and not after a skipped one (whose time it holds too).</summary>
    public bool HasOwnTime(int index) =>
        index < SegmentTimes.Count && SegmentTimes[index] > 0 && (index == 0 || SegmentTimes[index - 1] > 0);
}

/// <summary>The history of one category, under a key of its own that follows it through renames and moves.</summary>
public sealed class CategoryHistory
{
    public long Key;
    public string Game = "";
    public string Name = "";
    public int GamePosition;
    public int Position;

    /// <summary>Whether a category of the user data is matched to it; history without one is kept all the same.</summary>
    public bool Attached;

    /// <summary>In the order they began.</summary>
    public readonly List<Attempt> Attempts = new();
}
