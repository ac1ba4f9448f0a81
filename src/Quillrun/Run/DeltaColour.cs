namespace Quillrun;

/// <summary>How a split's difference is coloured: ahead of or behind the comparison, and whether the segment gained or lost time.</summary>
public enum DeltaColour
{
    AheadGained = 0,
    AheadLost = 1,
    BehindGained = 2,
    BehindLost = 3,
}
