namespace Quillrun;

/// <summary>
/// A run as a desktop splits file holds it, in Quillrun's terms: seconds as doubles, 0 for no time,
/// the start offset with Quillrun's sign, icons as picture file bytes.
/// </summary>
public sealed class SplitsRun
{
    public string GameName = "";
    public string CategoryName = "";
    public double StartOffset;
    public int AttemptCount;
    public byte[]? GameIcon;
    public List<SplitsSegment> Segments = new();

    /// <summary>The attempts the file's history holds (or the export writes), ended ones only.</summary>
    public List<Attempt> Attempts = new();

    /// <summary>How many names the file had that were longer than a name may be, and were cut.</summary>
    public int NamesShortened;
}

public sealed class SplitsSegment
{
    public string Name = "";
    public byte[]? Icon;
    public double PbSplitTime;
    public double GoldSegTime;
}
