namespace Quillrun;

/// <summary>
/// The work a read may do, in units of records, member values and array slots. The allowance covers
/// any tree a person builds (300,000 segments, in categories of three or more: 300,000 in categories of
/// ten spend 5.3 million units); beyond it a large file is large for its icons, whose texts take a
/// unit per many kilobytes. So a file whose length comes from masses of small records, which cost the
/// decoder far more than their bytes, runs out long before its end. The store never writes a file
/// that overspends (<see cref="SaveLimits"/>), so whatever it wrote it reads back.
/// </summary>
internal sealed class ReadBudget
{
    public const long Allowance = 1 << 23;
    public const int BytesPerUnit = 32;

    private long _left;

    public ReadBudget(long units) => Units = _left = units;

    /// <summary>The units the read may spend in all.</summary>
    public long Units { get; }

    public long Spent => Units - _left;

    public static ReadBudget ForLength(long length) => new(Allowance + length / BytesPerUnit);

    public void Spend(long units)
    {
        _left -= units;
        if (_left < 0) throw new UnreadableUserDataException("the file describes far more records than a real one of its length");
    }
}
