/*
 * Pins the values that freshly constructed user data records hold. A table of rows feeds one
 * theory, which reads the named member by reflection and compares it with the expected value. The
 * list members have a separate fact, since they are checked for being empty rather than for
 * equality with a value.
 */
namespace Quillrun.Tests.UserDataStore;

public class UserDataRecordsTests
{
    /// <summary>
    /// Each row is a record, a member name and the expected value. Values are boxed as object, so
    /// the literal must have the field's own type: 0 boxes an int, 0.0 a double. The property must
    /// stay static for MemberData to find it.
    /// </summary>
    public static TheoryData<object, string, object?> NewRecordValues => new()
    {
        { new UserData(), nameof(UserData.language), "" },
        { new UserData(), nameof(UserData.version), "" },
        { new UserData(), nameof(UserData.hasSeenScreenlockWarning), false },
        { new UserData(), nameof(UserData.disableScreenlock), true },
        { new UserData(), nameof(UserData.lastGameIndex), -1 },
        { new UserData(), nameof(UserData.lastCatIndex), -1 },
        { new UserData(), nameof(UserData.timerPrecision), 1 },
        { new UserData(), nameof(UserData.timerFormat), 0 },
        { new UserData(), nameof(UserData.widthOverride), 0 },
        { new UserData(), nameof(UserData.heightOverride), 0 },
        { new UserData(), nameof(UserData.spioPrompt), 1 },
        { new UserDataGame(), nameof(UserDataGame.name), "" },
        { new UserDataGame(), nameof(UserDataGame.icon), "0" },
        { new UserDataGame(), nameof(UserDataGame.srdcGameID), "" },
        { new UserDataCategory(), nameof(UserDataCategory.name), "" },
        { new UserDataCategory(), nameof(UserDataCategory.icon), "0" },
        { new UserDataCategory(), nameof(UserDataCategory.runCount), 0 },
        { new UserDataCategory(), nameof(UserDataCategory.startOffset), 0.0 },
        { new UserDataCategory(), nameof(UserDataCategory.srdcCatId), "" },
        { new UserDataCategory(), nameof(UserDataCategory.srdcLevelId), "" },
        { new UserDataCategory(), nameof(UserDataCategory.srdcSubCatIds), null },
        { new UserDataSegment(), nameof(UserDataSegment.name), "" },
        { new UserDataSegment(), nameof(UserDataSegment.icon), "0" },
        { new UserDataSegment(), nameof(UserDataSegment.pbSplitTime), 0.0 },
        { new UserDataSegment(), nameof(UserDataSegment.pbSegTime), 0.0 },
        { new UserDataSegment(), nameof(UserDataSegment.goldSegTime), 0.0 },
    };

    /// <summary>
    /// GetField sees public fields only. A member turned into a property still compiles through
    /// nameof, but the lookup returns null and its rows fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(NewRecordValues))]
    public void NewRecordsCarryTheirStartingValues(object record, string member, object? expected) =>
        Assert.Equal(expected, record.GetType().GetField(member)!.GetValue(record));

    [Fact]
    public void New_records_start_with_empty_lists_of_their_own()
    {
        // Assert.Empty also fails on null, so these lines prove that the lists exist without any
        // setup.
        Assert.Empty(new UserData().games);
        Assert.Empty(new UserData().icons);
        Assert.Empty(new UserDataGame().categories);
        Assert.Empty(new UserDataCategory().segments);
    }
}
