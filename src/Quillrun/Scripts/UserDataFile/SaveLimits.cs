namespace Quillrun;

/// <summary>
/// The limits of a load, applied to bytes about to be saved: a file the next start would refuse is
/// never written. The structure pass decides almost every file alone: reading the tree spends at
/// most as much again as that pass (one unit per array slot and per item, each of which the pass
/// spent already), so only a file past half its budget is read in full to be sure.
/// </summary>
internal static class SaveLimits
{
    /// <exception cref="UnreadableUserDataException">A load would refuse the bytes.</exception>
    public static void Check(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > UserDataReader.MaxFileLength)
            throw new UnreadableUserDataException($"the data would take {bytes.Length} bytes, more than the {UserDataReader.MaxFileLength} a file may have");
        var budget = ReadBudget.ForLength(bytes.Length);
        NrbfScan.Check(bytes, budget);
        if (budget.Spent * 2 > budget.Units) UserDataReader.Read(bytes.ToArray());
    }
}
