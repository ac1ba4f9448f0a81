namespace Quillrun;

/// <summary>What a reset does when the run holds new bests not yet saved (a desktop setting).</summary>
public enum ResetWithBests
{
    Ask = 0,
    AlwaysSave = 1,
    NeverSave = 2,
}
