namespace Quillrun;

/// <summary>
/// The work a read may do, in units of records, member values and array slots, proportional to the
/// file's length. The app's own files use well under a unit per eight bytes beyond a fixed allowance,
/// while a hostile file that makes the decoder or the tree much larger than its bytes runs out at once.
/// </summary>
internal sealed class ReadBudget
{
    public const long Allowance = 1 << 21;
    public const int BytesPerUnit = 8;

    private long _left;

    public ReadBudget(long units) => _left = units;

    public static ReadBudget ForLength(long length) => new(Allowance + length / BytesPerUnit);

    public void Spend(long units)
    {
        _left -= units;
        if (_left < 0) throw new UnreadableUserDataException("the file describes far more records than a real one of its length");
    }
}
