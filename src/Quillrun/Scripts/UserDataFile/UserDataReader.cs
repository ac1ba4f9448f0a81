using System.Formats.Nrbf;
using System.Runtime.Serialization;
using static Quillrun.UserDataSchema;

namespace Quillrun;

/// <summary>
/// Builds a user data tree from an MS-NRBF stream by member names: unknown members are ignored,
/// missing ones read as 0, false or empty, and lists and maps are recognised by their members, not
/// by class or library names. The decoder never creates types from the file; the bounds below keep
/// a damaged or hostile file from costing much more time or memory than a real one.
/// </summary>
public sealed class UserDataReader
{
    /// <summary>Room for some ten thousand user icons.</summary>
    public const int MaxFileLength = 256 * 1024 * 1024;

    private readonly HashSet<SerializationRecordId> _visited = new();
    private readonly ReadBudget _budget;

    private UserDataReader(ReadBudget budget) => _budget = budget;

    /// <summary>Reads a file from its stream; a file that is too long is refused before its bytes are read.</summary>
    /// <exception cref="UnreadableUserDataException">The bytes are not a readable user data tree.</exception>
    public static UserData Read(Stream file)
    {
        if (file.Length > MaxFileLength) throw TooLong();
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return Read(bytes);
    }

    /// <exception cref="UnreadableUserDataException">The bytes are not a readable user data tree.</exception>
    public static UserData Read(byte[] bytes) => Read(bytes, ReadBudget.ForLength(bytes.Length));

    internal static UserData Read(byte[] bytes, ReadBudget budget)
    {
        if (bytes.Length > MaxFileLength) throw TooLong();
        try
        {
            NrbfScan.Check(bytes, budget);
            var root = NrbfDecoder.Decode(new MemoryStream(bytes, writable: false));
            return new UserDataReader(budget).ReadRoot(root);
        }
        catch (Exception e) when (IsDecodingFailure(e))
        {
            throw new UnreadableUserDataException(e.Message, e);
        }
    }

    private static UnreadableUserDataException TooLong() => new($"the file is larger than {MaxFileLength} bytes");

    private static bool IsDecodingFailure(Exception e) =>
        e is SerializationException or NotSupportedException or IOException or InvalidOperationException
            or ArgumentException or KeyNotFoundException or OverflowException or FormatException;

    private UserData ReadRoot(SerializationRecord record)
    {
        if (record is not ClassRecord root || root.TypeName.FullName != nameof(UserData))
            throw new UnreadableUserDataException($"the root record is {record.TypeName.FullName}, not {nameof(UserData)}");
        return new UserData
        {
            games = ReadList(root, nameof(UserData.games), ReadGame),
            icons = ReadList(root, nameof(UserData.icons), ReadIcon),
            language = Text(root, nameof(UserData.language)),
            version = Text(root, nameof(UserData.version)),
            hasSeenScreenlockWarning = Value<bool>(root, nameof(UserData.hasSeenScreenlockWarning)),
            disableScreenlock = Value<bool>(root, nameof(UserData.disableScreenlock)),
            lastGameIndex = Value<int>(root, nameof(UserData.lastGameIndex)),
            lastCatIndex = Value<int>(root, nameof(UserData.lastCatIndex)),
            timerPrecision = Value<int>(root, nameof(UserData.timerPrecision)),
            timerFormat = Value<int>(root, nameof(UserData.timerFormat)),
            widthOverride = Value<int>(root, nameof(UserData.widthOverride)),
            heightOverride = Value<int>(root, nameof(UserData.heightOverride)),
            spioPrompt = Value<int>(root, nameof(UserData.spioPrompt)),
        };
    }

    private UserDataGame ReadGame(ClassRecord r) => new()
    {
        name = Text(r, nameof(UserDataGame.name)),
        icon = Text(r, nameof(UserDataGame.icon)),
        srdcGameID = Text(r, nameof(UserDataGame.srdcGameID)),
        categories = ReadList(r, nameof(UserDataGame.categories), ReadCategory),
    };

    private UserDataCategory ReadCategory(ClassRecord r) => new()
    {
        name = Text(r, nameof(UserDataCategory.name)),
        icon = Text(r, nameof(UserDataCategory.icon)),
        runCount = Value<int>(r, nameof(UserDataCategory.runCount)),
        startOffset = Value<double>(r, nameof(UserDataCategory.startOffset)),
        srdcCatId = Text(r, nameof(UserDataCategory.srdcCatId)),
        srdcLevelId = Text(r, nameof(UserDataCategory.srdcLevelId)),
        srdcSubCatIds = ReadMap(r, nameof(UserDataCategory.srdcSubCatIds)),
        segments = ReadList(r, nameof(UserDataCategory.segments), ReadSegment),
    };

    private static UserDataSegment ReadSegment(ClassRecord r) => new()
    {
        name = Text(r, nameof(UserDataSegment.name)),
        icon = Text(r, nameof(UserDataSegment.icon)),
        pbSplitTime = Value<double>(r, nameof(UserDataSegment.pbSplitTime)),
        pbSegTime = Value<double>(r, nameof(UserDataSegment.pbSegTime)),
        goldSegTime = Value<double>(r, nameof(UserDataSegment.goldSegTime)),
    };

    private static UserDataIcon ReadIcon(ClassRecord r) => new()
    {
        name = Text(r, nameof(UserDataIcon.name)),
        graphic = Text(r, nameof(UserDataIcon.graphic)),
    };

    /// <summary>A list record: "_items" holds the elements first, "_size" says how many there are.</summary>
    private List<T> ReadList<T>(ClassRecord owner, string member, Func<ClassRecord, T> readItem)
    {
        var raw = Raw(owner, member);
        if (raw is null) return new List<T>();
        if (raw is not ClassRecord list || !list.HasMember(ListItems) || !list.HasMember(ListSize))
            throw Unexpected(owner, member);
        Visit(list);
        var size = Value<int>(list, ListSize);
        var items = ReadArray(list, ListItems);
        if (size < 0 || size > items.Length) throw new UnreadableUserDataException($"list {member} claims {size} of {items.Length} items");
        var result = new List<T>(size);
        for (var i = 0; i < size; i++)
        {
            switch (items[i])
            {
                case null: break; // nothing to keep, and nothing lost by skipping it
                case ClassRecord item:
                    _budget.Spend(1);
                    result.Add(readItem(item));
                    break;
                default: throw Unexpected(list, ListItems);
            }
        }
        return result;
    }

    /// <summary>A map record; an absent map reads as an empty one.</summary>
    private Dictionary<string, string> ReadMap(ClassRecord owner, string member)
    {
        var map = new Dictionary<string, string>();
        var raw = Raw(owner, member);
        if (raw is null) return map;
        if (raw is not ClassRecord record || !(record.HasMember(MapPairs) || record.HasMember(MapHashSize)))
            throw Unexpected(owner, member);
        Visit(record);
        foreach (var entry in ReadArray(record, MapPairs))
        {
            if (entry is null) continue;
            if (entry is not ClassRecord pair) throw Unexpected(record, MapPairs);
            _budget.Spend(1);
            map[Text(pair, PairKey)] = Text(pair, PairValue);
        }
        return map;
    }

    private SerializationRecord?[] ReadArray(ClassRecord owner, string member)
    {
        switch (Raw(owner, member))
        {
            case null:
                return [];
            case SZArrayRecord<SerializationRecord> array:
                _budget.Spend(array.Length);
                // The runtime shares one empty array among all empty lists of a type.
                if (array.Length > 0) Visit(array);
                return array.GetArray();
            default:
                throw Unexpected(owner, member);
        }
    }

    // Nothing in the tree is shared; a list reached twice would let a small file describe a huge tree.
    // A record shared otherwise is read as copies, each spent from the budget when it is reached.
    private void Visit(SerializationRecord record)
    {
        if (!_visited.Add(record.Id)) throw new UnreadableUserDataException($"record {record.TypeName.FullName} is referred to twice");
    }

    private static object? Raw(ClassRecord r, string member) => r.HasMember(member) ? r.GetRawValue(member) : null;

    private static string Text(ClassRecord r, string member) => Raw(r, member) switch
    {
        null => "",
        string s => s,
        _ => throw Unexpected(r, member),
    };

    private static T Value<T>(ClassRecord r, string member) where T : struct => Raw(r, member) switch
    {
        null => default,
        T value => value,
        _ => throw Unexpected(r, member),
    };

    private static UnreadableUserDataException Unexpected(ClassRecord r, string member) =>
        new($"member {member} of {r.TypeName.FullName} holds {Raw(r, member)?.GetType().Name ?? "null"}");
}
