using System.Buffers.Binary;
using System.Text;
using static Quillrun.UserDataSchema;

namespace Quillrun;

/// <summary>
/// Builds a user data tree from an MS-NRBF stream by member names: unknown members are ignored,
/// missing ones read as 0, false or empty, and lists and maps are recognised by their members, not
/// by class or library names. The structure pass (<see cref="NrbfScan"/>) checks the grammar and the
/// cost and notes where each record lies; the tree is then built straight from the bytes, going to
/// each record it needs and past those it does not. No type is created from the file, and the
/// bounds below keep a damaged or hostile file from costing much more than a real one.
/// </summary>
public sealed class UserDataReader
{
    /// <summary>Room for some ten thousand user icons.</summary>
    public const int MaxFileLength = 256 * 1024 * 1024;

    private const byte PrimitiveKind = 0;
    private const byte StringKind = 1;
    private const byte PrimitiveArrayKind = 7;
    private const byte BooleanType = 1, DoubleType = 6, Int32Type = 8, StringType = 18;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly string[] RootMembers = [nameof(UserData.games), nameof(UserData.icons), nameof(UserData.language),
        nameof(UserData.version), nameof(UserData.hasSeenScreenlockWarning), nameof(UserData.disableScreenlock),
        nameof(UserData.lastGameIndex), nameof(UserData.lastCatIndex), nameof(UserData.timerPrecision),
        nameof(UserData.timerFormat), nameof(UserData.widthOverride), nameof(UserData.heightOverride), nameof(UserData.spioPrompt)];
    private static readonly string[] GameMembers = [nameof(UserDataGame.name), nameof(UserDataGame.icon),
        nameof(UserDataGame.srdcGameID), nameof(UserDataGame.categories)];
    private static readonly string[] CategoryMembers = [nameof(UserDataCategory.name), nameof(UserDataCategory.icon),
        nameof(UserDataCategory.runCount), nameof(UserDataCategory.startOffset), nameof(UserDataCategory.srdcCatId),
        nameof(UserDataCategory.srdcLevelId), nameof(UserDataCategory.srdcSubCatIds), nameof(UserDataCategory.segments)];
    private static readonly string[] SegmentMembers = [nameof(UserDataSegment.name), nameof(UserDataSegment.icon),
        nameof(UserDataSegment.pbSplitTime), nameof(UserDataSegment.pbSegTime), nameof(UserDataSegment.goldSegTime)];
    private static readonly string[] IconMembers = [nameof(UserDataIcon.name), nameof(UserDataIcon.graphic)];
    private static readonly string[] ListMembers = [ListItems, ListSize];
    private static readonly string[] MapMembers = [MapPairs, MapHashSize];
    private static readonly string[] PairMembers = [PairKey, PairValue];

    private readonly byte[] _bytes;
    private readonly NrbfIndex _index;
    private readonly ReadBudget _budget;
    private readonly HashSet<int> _visited = new();
    private readonly Dictionary<int, ClassLayout> _layouts = new();
    private readonly Dictionary<int, string> _texts = new();

    // Where each member value of the open records starts, a stack shared by the records being read.
    private int[] _valueStarts = new int[256];
    private int _top;

    private UserDataReader(byte[] bytes, NrbfIndex index, ReadBudget budget)
    {
        _bytes = bytes;
        _index = index;
        _budget = budget;
    }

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
            // A hostile file is refused by a pass that keeps nothing, before the index takes memory in step with its records.
            NrbfScan.Check(bytes, new ReadBudget(budget.Units));
            var index = NrbfScan.Index(bytes, budget);
            return new UserDataReader(bytes, index, budget).ReadRoot(index.RootId);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            // A text that is not UTF-8, or a value where the structure pass admits none.
            throw new UnreadableUserDataException(e.Message, e);
        }
    }

    private static UnreadableUserDataException TooLong() => new($"the file is larger than {MaxFileLength} bytes");

    private UserData ReadRoot(int rootId)
    {
        var raw = ValueAt(_index[rootId].Start);
        if (raw.Kind != RawKind.Class || Layout(raw.At).Name != nameof(UserData))
            throw new UnreadableUserDataException($"the root record is {Describe(raw)}, not {nameof(UserData)}");
        var r = Open(raw.At, RootMembers);
        var data = new UserData
        {
            games = ReadList(r, 0, ReadGame),
            icons = ReadList(r, 1, ReadIcon),
            language = Text(r, 2),
            version = Text(r, 3),
            hasSeenScreenlockWarning = Boolean(r, 4),
            disableScreenlock = Boolean(r, 5),
            lastGameIndex = Int32(r, 6),
            lastCatIndex = Int32(r, 7),
            timerPrecision = Int32(r, 8),
            timerFormat = Int32(r, 9),
            widthOverride = Int32(r, 10),
            heightOverride = Int32(r, 11),
            spioPrompt = Int32(r, 12),
        };
        Close(r);
        return data;
    }

    private UserDataGame ReadGame(int at)
    {
        var r = Open(at, GameMembers);
        var game = new UserDataGame
        {
            name = Text(r, 0),
            icon = Text(r, 1),
            srdcGameID = Text(r, 2),
            categories = ReadList(r, 3, ReadCategory),
        };
        Close(r);
        return game;
    }

    private UserDataCategory ReadCategory(int at)
    {
        var r = Open(at, CategoryMembers);
        var category = new UserDataCategory
        {
            name = Text(r, 0),
            icon = Text(r, 1),
            runCount = Int32(r, 2),
            startOffset = Double(r, 3),
            srdcCatId = Text(r, 4),
            srdcLevelId = Text(r, 5),
            srdcSubCatIds = ReadMap(r, 6),
            segments = ReadList(r, 7, ReadSegment),
        };
        Close(r);
        return category;
    }

    private UserDataSegment ReadSegment(int at)
    {
        var r = Open(at, SegmentMembers);
        var segment = new UserDataSegment
        {
            name = Text(r, 0),
            icon = Text(r, 1),
            pbSplitTime = Double(r, 2),
            pbSegTime = Double(r, 3),
            goldSegTime = Double(r, 4),
        };
        Close(r);
        return segment;
    }

    private UserDataIcon ReadIcon(int at)
    {
        var r = Open(at, IconMembers);
        var icon = new UserDataIcon { name = Text(r, 0), graphic = Text(r, 1) };
        Close(r);
        return icon;
    }

    /// <summary>A list record: "_items" holds the elements first, "_size" says how many there are.</summary>
    private List<T> ReadList<T>(Record owner, int member, Func<int, T> readItem)
    {
        var raw = Value(owner, member);
        if (raw.Kind == RawKind.Null) return new List<T>();
        if (raw.Kind != RawKind.Class) throw Unexpected(owner, member, raw);
        var list = Open(raw.At, ListMembers);
        if (!list.Has(0) || !list.Has(1)) throw Unexpected(owner, member, raw);
        Visit(list.Id);
        var size = Int32(list, 1);
        var items = ReadArray(list, 0);
        if (size < 0 || size > items.Length) throw new UnreadableUserDataException($"list {owner.Layout.Wanted[member]} claims {size} of {items.Length} items");
        var result = new List<T>(size);
        for (var i = 0; i < size; i++)
        {
            var item = items.Next(this);
            switch (item.Kind)
            {
                case RawKind.Null: break; // nothing to keep, and nothing lost by skipping it
                case RawKind.Class:
                    _budget.Spend(1);
                    result.Add(readItem(item.At));
                    break;
                default: throw Unexpected(list, 0, item);
            }
        }
        Close(list);
        return result;
    }

    /// <summary>A map record; an absent map reads as an empty one.</summary>
    private Dictionary<string, string> ReadMap(Record owner, int member)
    {
        var map = new Dictionary<string, string>();
        var raw = Value(owner, member);
        if (raw.Kind == RawKind.Null) return map;
        if (raw.Kind != RawKind.Class) throw Unexpected(owner, member, raw);
        var record = Open(raw.At, MapMembers);
        if (!record.Has(0) && !record.Has(1)) throw Unexpected(owner, member, raw);
        Visit(record.Id);
        var entries = ReadArray(record, 0);
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries.Next(this);
            if (entry.Kind == RawKind.Null) continue;
            if (entry.Kind != RawKind.Class) throw Unexpected(record, 0, entry);
            _budget.Spend(1);
            var pair = Open(entry.At, PairMembers);
            map[Text(pair, 0)] = Text(pair, 1);
            Close(pair);
        }
        Close(record);
        return map;
    }

    /// <summary>An array of records: of objects, or of one class, with a single dimension from 0.</summary>
    private Slots ReadArray(Record owner, int member)
    {
        var raw = Value(owner, member);
        if (raw.Kind == RawKind.Null) return default;
        if (raw.Kind != RawKind.Array || ElementsOf(raw.At) is not { } slots) throw Unexpected(owner, member, raw);
        _budget.Spend(slots.Length);
        // The runtime shares one empty array among all empty lists of a type.
        if (slots.Length > 0) Visit(Id(raw.At));
        return slots;
    }

    // Nothing in the tree is shared; a list reached twice would let a small file describe a huge tree.
    // A record shared otherwise is read as copies, each spent from the budget when it is reached.
    private void Visit(int id)
    {
        if (!_visited.Add(id)) throw new UnreadableUserDataException($"record {id} is referred to twice");
    }

    private string Text(Record r, int member) => Value(r, member) switch
    {
        { Kind: RawKind.Null } => "",
        { Kind: RawKind.Text, Text: var s } => s!,
        var other => throw Unexpected(r, member, other),
    };

    private int Int32(Record r, int member) => (int)Primitive(r, member, Int32Type);
    private bool Boolean(Record r, int member) => Primitive(r, member, BooleanType) != 0;
    private double Double(Record r, int member) => BitConverter.Int64BitsToDouble(Primitive(r, member, DoubleType));

    /// <summary>The bits of a primitive member of the given type; 0 when the member is missing or null.</summary>
    private long Primitive(Record r, int member, byte type) => Value(r, member) switch
    {
        { Kind: RawKind.Null } => 0,
        { Kind: RawKind.Primitive, Type: var t, Bits: var bits } when t == type => bits,
        var other => throw Unexpected(r, member, other),
    };

    private UnreadableUserDataException Unexpected(Record r, int member, Raw value) =>
        new($"member {r.Layout.Wanted[member]} of {r.Layout.Name} holds {Describe(value)}");

    private string Describe(Raw value) => value.Kind switch
    {
        RawKind.Class => Layout(value.At).Name,
        RawKind.Primitive => $"a value of primitive type {value.Type}",
        _ => value.Kind.ToString().ToLowerInvariant(),
    };

    // ---- Records as they lie in the bytes ----

    private enum RawKind : byte { Null, Class, Array, Text, Primitive }

    /// <summary>A member or slot value: a record (where it starts), a text, or a primitive's bits.</summary>
    private readonly record struct Raw(RawKind Kind, int At = 0, string? Text = null, byte Type = 0, long Bits = 0);

    /// <summary>A class record being read: its layout, its id and where its wanted members' values start on the stack.</summary>
    private readonly record struct Record(ClassLayout Layout, int Id, int Base)
    {
        public bool Has(int member) => Layout.Positions[member] >= 0;
    }

    /// <summary>A class's name and members, and where the members a read wants are among them.</summary>
    private sealed class ClassLayout(string name, string[] members, byte[] kinds, byte[] primitives, int valuesAt)
    {
        public string Name { get; } = name;
        public string[] Members { get; } = members;
        public byte[] Kinds { get; } = kinds;
        public byte[] Primitives { get; } = primitives;

        /// <summary>Bytes from the record's start to its first value, for records described in place.</summary>
        public int ValuesAt { get; } = valuesAt;

        public string[] Wanted { get; private set; } = [];
        public int[] Positions { get; private set; } = [];

        public void Want(string[] wanted)
        {
            if (ReferenceEquals(wanted, Wanted)) return;
            Wanted = wanted;
            Positions = wanted.Select(w => Array.IndexOf(Members, w)).ToArray();
        }
    }

    /// <summary>The slots of an array record, read one after the other; a run of nulls fills several.</summary>
    private struct Slots(int at, int length)
    {
        private int _at = at;
        private int _nulls;

        public readonly int Length => length;

        public Raw Next(UserDataReader reader)
        {
            if (_nulls > 0)
            {
                _nulls--;
                return default;
            }
            var value = reader.ValueAt(_at, out var end, out var nulls);
            _at = end;
            _nulls = nulls - 1;
            return value;
        }
    }

    private Record Open(int at, string[] wanted)
    {
        var layout = Layout(at);
        layout.Want(wanted);
        var count = layout.Members.Length;
        var id = Id(at);
        var valuesAt = _bytes[at] == (byte)NrbfRecord.ClassWithId ? at + 9 : at + layout.ValuesAt;
        if (_top + count > _valueStarts.Length) Array.Resize(ref _valueStarts, Math.Max(_valueStarts.Length * 2, _top + count));
        var record = new Record(layout, id, _top);
        for (var i = 0; i < count; i++)
        {
            _valueStarts[_top + i] = valuesAt;
            valuesAt = layout.Kinds[i] == PrimitiveKind ? PrimitiveEnd(valuesAt, layout.Primitives[i]) : RecordEnd(valuesAt);
        }
        _top += count;
        return record;
    }

    private void Close(Record r) => _top = r.Base;

    private Raw Value(Record r, int member)
    {
        var position = r.Layout.Positions[member];
        if (position < 0) return default;
        var at = _valueStarts[r.Base + position];
        return r.Layout.Kinds[position] == PrimitiveKind ? PrimitiveAt(at, r.Layout.Primitives[position]) : ValueAt(at);
    }

    private Raw ValueAt(int at) => ValueAt(at, out _, out _);

    /// <summary>The value of the record at <paramref name="at"/>, where the next one starts, and how many slots it fills.</summary>
    private Raw ValueAt(int at, out int end, out int slots)
    {
        at = PastLibraries(at);
        end = RecordEnd(at);
        slots = 1;
        switch ((NrbfRecord)_bytes[at])
        {
            case NrbfRecord.ObjectNull:
                return default;
            case NrbfRecord.ObjectNullMultiple256:
                slots = _bytes[at + 1];
                return default;
            case NrbfRecord.ObjectNullMultiple:
                slots = I32(at + 1);
                return default;
            case NrbfRecord.MemberReference:
                return ValueAt(_index[I32(at + 1)].Start);
            case NrbfRecord.MemberPrimitiveTyped:
                return PrimitiveAt(at + 2, _bytes[at + 1]);
            case NrbfRecord.BinaryObjectString:
                return new Raw(RawKind.Text, at, TextOf(I32(at + 1), at + 5));
            case NrbfRecord.BinaryArray or NrbfRecord.ArraySingleObject or NrbfRecord.ArraySingleString or NrbfRecord.ArraySinglePrimitive:
                return new Raw(RawKind.Array, at);
            default:
                return new Raw(RawKind.Class, at);
        }
    }

    /// <summary>
    /// A long text is decoded once however often it is referred to, so a file cannot make one text
    /// cost its length many times over; short ones cost less to decode again than to look up.
    /// </summary>
    private string TextOf(int id, int at)
    {
        var (length, _) = StringLength(at);
        if (length <= 64) return String(at, out _);
        if (_texts.TryGetValue(id, out var text)) return text;
        text = String(at, out _);
        _texts[id] = text;
        return text;
    }

    private Raw PrimitiveAt(int at, byte type) => type switch
    {
        BooleanType => new Raw(RawKind.Primitive, Type: type, Bits: _bytes[at]),
        Int32Type => new Raw(RawKind.Primitive, Type: type, Bits: I32(at)),
        DoubleType => new Raw(RawKind.Primitive, Type: type, Bits: BinaryPrimitives.ReadInt64LittleEndian(_bytes.AsSpan(at))),
        StringType => new Raw(RawKind.Text, at, String(at, out _)),
        _ => new Raw(RawKind.Primitive, Type: type),
    };

    private int PrimitiveEnd(int at, byte type) => NrbfScan.SizeOf(type) switch
    {
        >= 0 and var size => at + size,
        _ when type == 3 => at + NrbfScan.Utf8Length(_bytes[at]), // char
        _ => StringEnd(at), // decimal and string are written as text
    };

    /// <summary>Where the record after the one at <paramref name="at"/> starts, without reading it.</summary>
    private int RecordEnd(int at)
    {
        at = PastLibraries(at);
        return (NrbfRecord)_bytes[at] switch
        {
            NrbfRecord.ObjectNull => at + 1,
            NrbfRecord.ObjectNullMultiple256 => at + 2,
            NrbfRecord.ObjectNullMultiple or NrbfRecord.MemberReference => at + 5,
            NrbfRecord.MemberPrimitiveTyped => PrimitiveEnd(at + 2, _bytes[at + 1]),
            _ => _index[I32(at + 1)].End,
        };
    }

    private int PastLibraries(int at)
    {
        while (_bytes[at] == (byte)NrbfRecord.BinaryLibrary) at = StringEnd(at + 5);
        return at;
    }

    private int Id(int at) => I32(PastLibraries(at) + 1);

    /// <summary>The class of the record at <paramref name="at"/>, described there or by the record it names.</summary>
    private ClassLayout Layout(int at)
    {
        at = PastLibraries(at);
        var kind = (NrbfRecord)_bytes[at];
        var describedBy = kind == NrbfRecord.ClassWithId ? I32(at + 5) : I32(at + 1);
        if (_layouts.TryGetValue(describedBy, out var layout)) return layout;
        if (kind == NrbfRecord.ClassWithId) return Layout(_index[describedBy].Start);
        layout = Describe(at, withLibrary: kind == NrbfRecord.ClassWithMembersAndTypes);
        _layouts[describedBy] = layout;
        return layout;
    }

    private ClassLayout Describe(int start, bool withLibrary)
    {
        var name = String(start + 5, out var at);
        var count = I32(at);
        at += 4;
        var members = new string[count];
        for (var i = 0; i < count; i++) members[i] = String(at, out at);
        var kinds = _bytes.AsSpan(at, count).ToArray();
        at += count;
        var primitives = new byte[count];
        for (var i = 0; i < count; i++)
        {
            switch (kinds[i])
            {
                case PrimitiveKind or PrimitiveArrayKind: primitives[i] = _bytes[at++]; break;
                case 3: at = StringEnd(at); break; // system class
                case 4: at = StringEnd(at) + 4; break; // class of a library
            }
        }
        if (withLibrary) at += 4;
        return new ClassLayout(name, members, kinds, primitives, at - start);
    }

    /// <summary>The elements of an array of records, or null for any other array.</summary>
    private Slots? ElementsOf(int at)
    {
        at = PastLibraries(at);
        switch ((NrbfRecord)_bytes[at])
        {
            case NrbfRecord.ArraySingleObject:
                return new Slots(at + 9, I32(at + 5));
            case NrbfRecord.BinaryArray:
            {
                var shape = _bytes[at + 5];
                var rank = I32(at + 6);
                if (shape != 0 || rank != 1) return null;
                var length = I32(at + 10);
                var elementKind = _bytes[at + 14];
                var first = elementKind switch
                {
                    PrimitiveKind or StringKind => -1,
                    3 => StringEnd(at + 15),
                    4 => StringEnd(at + 15) + 4,
                    PrimitiveArrayKind => at + 16,
                    _ => at + 15,
                };
                return first < 0 ? null : new Slots(first, length);
            }
            default:
                return null;
        }
    }

    private string String(int at, out int end)
    {
        var (length, start) = StringLength(at);
        end = start + length;
        return Utf8.GetString(_bytes, start, length);
    }

    private int StringEnd(int at)
    {
        var (length, start) = StringLength(at);
        return start + length;
    }

    /// <summary>A length-prefixed text's length (seven bits a byte) and where its bytes begin.</summary>
    private (int Length, int Start) StringLength(int at)
    {
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            var b = _bytes[at++];
            length |= (b & 0x7F) << shift;
            if (b < 0x80) return (length, at);
        }
    }

    private int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(_bytes.AsSpan(at));
}
