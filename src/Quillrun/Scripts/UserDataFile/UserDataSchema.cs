/*
 * Holds the class, member and type descriptions that UserDataWriter passes to its NRBF output when
 * it saves a user data tree. The writer hands a description to BeginClass, which writes it in full
 * for the first object of that class and afterwards only points back to that object. The member
 * values then follow as separate calls, so the order and types listed here must match the order
 * and types of the writer's calls. ListSchema builds the matching set of descriptions for a list,
 * its backing array and the member that refers to it. Static fields here depend on ones declared
 * above them, so their order matters.
 */
namespace Quillrun;

/// <summary>
/// The names and member types the phone build's serializer uses for the user data graph. Its
/// serializer binds types by these names, so the writer must use them exactly; the reader only
/// needs the member names.
/// </summary>
internal static class UserDataSchema
{
    public const string Library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    /// <summary>
    /// Shares one number space with object ids: the root object takes 1 and the writer hands out
    /// ids from LibraryId + 1, so the first one is 3.
    /// </summary>
    public const int LibraryId = 2;

    private const string SystemString = "System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    // List<T> and Dictionary<string, string> as the runtime library serializes them.
    public const string ListItems = "_items";
    public const string ListSize = "_size";
    /// <summary>
    /// The writer stores the item count here as well as in _size, so a list of three items gets 3
    /// in both.
    /// </summary>
    public const string ListVersion = "_version";
    public const string MapVersion = "Version";
    public const string MapComparer = "Comparer";
    /// <summary>
    /// Filled from HashSize, the smallest prime not below the entry count and at least 3: one entry
    /// gives 3, four give 5.
    /// </summary>
    public const string MapHashSize = "HashSize";
    public const string MapPairs = "KeyValuePairs";
    public const string PairKey = "key";
    public const string PairValue = "value";

    /// <summary>
    /// Static fields initialize in textual order, and the ListSchema constructor reads Int32, so
    /// these must stay above the lists and class descriptions that use them.
    /// </summary>
    private static readonly NrbfType Int32 = NrbfType.Primitive(NrbfPrimitive.Int32);
    private static readonly NrbfType Boolean = NrbfType.Primitive(NrbfPrimitive.Boolean);
    private static readonly NrbfType Double = NrbfType.Primitive(NrbfPrimitive.Double);
    private static readonly NrbfType Text = NrbfType.String;

    /// <summary>
    /// nameof yields the bare class name without the Quillrun namespace, and that is what gets
    /// stored; renaming the C# class changes the file format.
    /// </summary>
    public static readonly ListSchema GameList = new(nameof(UserDataGame));
    public static readonly ListSchema CategoryList = new(nameof(UserDataCategory));
    public static readonly ListSchema SegmentList = new(nameof(UserDataSegment));
    public static readonly ListSchema IconList = new(nameof(UserDataIcon));

    private const string PairName = $"System.Collections.Generic.KeyValuePair`2[[{SystemString}],[{SystemString}]]";
    private const string MapName = $"System.Collections.Generic.Dictionary`2[[{SystemString}],[{SystemString}]]";
    private const string ComparerName = $"System.Collections.Generic.GenericEqualityComparer`1[[{SystemString}]]";

    public static readonly NrbfType PairType = NrbfType.SystemClass(PairName);
    /// <summary>
    /// Pairs are written inline in the map's array under negative ids, key first, then value.
    /// </summary>
    public static readonly NrbfClass Pair = NrbfClass.System(PairName, (PairKey, Text), (PairValue, Text));
    /// <summary>
    /// Has no members, so its record is complete after BeginClass; one such object serves all maps
    /// in a stream.
    /// </summary>
    public static readonly NrbfClass Comparer = NrbfClass.System(ComparerName);
    public static readonly NrbfClass Map = NrbfClass.System(MapName,
        (MapVersion, Int32),
        (MapComparer, NrbfType.SystemClass(ComparerName)),
        (MapHashSize, Int32),
        (MapPairs, NrbfType.SystemClass(PairName + "[]")));

    /// <summary>
    /// WriteRoot must change together with this list. Primitive values carry no tag in the stream,
    /// so a swapped or missing member shifts what is read after it.
    /// </summary>
    public static readonly NrbfClass Root = NrbfClass.User(nameof(UserData), LibraryId,
        (nameof(UserData.games), GameList.MemberType),
        (nameof(UserData.icons), IconList.MemberType),
        (nameof(UserData.language), Text),
        (nameof(UserData.version), Text),
        (nameof(UserData.hasSeenScreenlockWarning), Boolean),
        (nameof(UserData.disableScreenlock), Boolean),
        (nameof(UserData.lastGameIndex), Int32),
        (nameof(UserData.lastCatIndex), Int32),
        (nameof(UserData.timerPrecision), Int32),
        (nameof(UserData.timerFormat), Int32),
        (nameof(UserData.widthOverride), Int32),
        (nameof(UserData.heightOverride), Int32),
        (nameof(UserData.spioPrompt), Int32));

    public static readonly NrbfClass Game = NrbfClass.User(nameof(UserDataGame), LibraryId,
        (nameof(UserDataGame.name), Text),
        (nameof(UserDataGame.icon), Text),
        (nameof(UserDataGame.srdcGameID), Text),
        (nameof(UserDataGame.categories), CategoryList.MemberType));

    /// <summary>
    /// An empty srdcSubCatIds is written as null, so a reader cannot tell it from a missing map.
    /// </summary>
    public static readonly NrbfClass Category = NrbfClass.User(nameof(UserDataCategory), LibraryId,
        (nameof(UserDataCategory.name), Text),
        (nameof(UserDataCategory.icon), Text),
        (nameof(UserDataCategory.runCount), Int32),
        (nameof(UserDataCategory.startOffset), Double),
        (nameof(UserDataCategory.srdcCatId), Text),
        (nameof(UserDataCategory.srdcLevelId), Text),
        (nameof(UserDataCategory.srdcSubCatIds), NrbfType.SystemClass(MapName)),
        (nameof(UserDataCategory.segments), SegmentList.MemberType));

    public static readonly NrbfClass Segment = NrbfClass.User(nameof(UserDataSegment), LibraryId,
        (nameof(UserDataSegment.name), Text),
        (nameof(UserDataSegment.icon), Text),
        (nameof(UserDataSegment.pbSplitTime), Double),
        (nameof(UserDataSegment.pbSegTime), Double),
        (nameof(UserDataSegment.goldSegTime), Double));

    public static readonly NrbfClass Icon = NrbfClass.User(nameof(UserDataIcon), LibraryId,
        (nameof(UserDataIcon.name), Text),
        (nameof(UserDataIcon.graphic), Text));

    /// <summary>List`1 of one record class, and the type of the arrays behind it.</summary>
    public sealed class ListSchema
    {
        public ListSchema(string elementClass)
        {
            // The inner brackets keep the commas of the assembly name apart from the type argument
            // list.
            var name = $"System.Collections.Generic.List`1[[{elementClass}, {Library}]]";
            MemberType = NrbfType.SystemClass(name);
            ElementType = NrbfType.Class(elementClass, LibraryId);
            Class = NrbfClass.System(name,
                (ListItems, NrbfType.Class(elementClass + "[]", LibraryId)),
                (ListSize, Int32),
                (ListVersion, Int32));
        }

        public NrbfType MemberType { get; }
        public NrbfType ElementType { get; }
        public NrbfClass Class { get; }
    }
}
