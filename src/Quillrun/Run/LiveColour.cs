namespace Quillrun;

/// <summary>How a running time is coloured against the records: nothing yet, a best, faster or slower than the comparison.</summary>
public enum LiveColour
{
    Neutral = 0,
    Gold = 1,
    Fast = 2,
    Slow = 3,
}
