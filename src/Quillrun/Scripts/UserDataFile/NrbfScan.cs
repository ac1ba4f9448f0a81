using System.Buffers.Binary;

namespace Quillrun;

/// <summary>
/// One pass over the record grammar of an MS-NRBF stream before it is decoded. Nothing is built:
/// every record, member value and array slot is spent from the budget and inline nesting is
/// bounded, so a hostile file is refused for little more than the cost of reading its bytes. Given
/// an index, the pass also notes where each record lies, for a reader that then goes straight to
/// the records it needs.
/// </summary>
internal ref struct NrbfScan
{
    /// <summary>Root, list, array, game, list, array, category, list, array, segment, text: the deepest the tree nests inline.</summary>
    public const int MaxDepth = 12;

    /// <summary>The widest record of the tree has 13 members; the rest is room for members of later versions.</summary>
    public const int MaxMembers = 256;

    private const byte PrimitiveKind = 0;
    private const byte PrimitiveArrayKind = 7;

    private readonly ReadOnlySpan<byte> _bytes;
    private readonly ReadBudget _budget;
    private readonly Dictionary<int, ushort[]> _classes = new();
    private readonly NrbfIndex? _index;
    private int _at;

    private NrbfScan(ReadOnlySpan<byte> bytes, ReadBudget budget, NrbfIndex? index)
    {
        _bytes = bytes;
        _budget = budget;
        _index = index;
    }

    /// <exception cref="UnreadableUserDataException">The stream breaks the grammar, nests too deep or overspends the budget.</exception>
    public static void Check(ReadOnlySpan<byte> bytes, ReadBudget budget) => new NrbfScan(bytes, budget, null).Stream();

    /// <summary><see cref="Check"/>, and where every record lies; every reference leads to a record.</summary>
    /// <exception cref="UnreadableUserDataException">As for <see cref="Check"/>, or a record id is used twice or refers to nothing.</exception>
    public static NrbfIndex Index(ReadOnlySpan<byte> bytes, ReadBudget budget)
    {
        var index = new NrbfIndex();
        index.LimitTo(bytes.Length);
        new NrbfScan(bytes, budget, index).Stream();
        index.CheckReferences();
        return index;
    }

    private void Stream()
    {
        if (Byte() != (byte)NrbfRecord.SerializedStreamHeader) throw Broken("the stream does not start with a header");
        var root = Int32();
        Skip(4);
        if (Int32() != 1 || Int32() != 0) throw Broken("the stream is not of format version 1.0");
        _index?.SetRoot(root);
        while (Peek() != (byte)NrbfRecord.MessageEnd) Record(1);
    }

    /// <summary>One record and the records inline in it; returns how many array slots it fills.</summary>
    private int Record(int depth)
    {
        if (depth > MaxDepth) throw Broken($"records nest deeper than {MaxDepth}");
        _budget.Spend(1);
        var kind = Byte();
        while (kind == (byte)NrbfRecord.BinaryLibrary)
        {
            var library = Int32();
            _index?.AddLibrary(library);
            SkipString();
            _budget.Spend(1);
            kind = Byte();
        }
        var start = _at - 1;
        int id;
        switch (kind)
        {
            case (byte)NrbfRecord.ClassWithId:
                id = Int32();
                if (!_classes.TryGetValue(Int32(), out var members)) throw Broken("a record refers to a class not described before");
                Values(members, depth);
                break;
            case (byte)NrbfRecord.SystemClassWithMembersAndTypes:
                Values(Describe(withLibrary: false, out id), depth);
                break;
            case (byte)NrbfRecord.ClassWithMembersAndTypes:
                Values(Describe(withLibrary: true, out id), depth);
                break;
            case (byte)NrbfRecord.BinaryObjectString:
                id = Int32();
                SkipString();
                break;
            case (byte)NrbfRecord.BinaryArray:
                id = BinaryArray(depth);
                break;
            case (byte)NrbfRecord.MemberPrimitiveTyped:
                SkipPrimitive(Byte());
                return 1;
            case (byte)NrbfRecord.MemberReference:
                var target = Int32();
                _index?.Refer(target);
                return 1;
            case (byte)NrbfRecord.ObjectNull:
                return 1;
            case (byte)NrbfRecord.ObjectNullMultiple256:
                return Byte();
            case (byte)NrbfRecord.ObjectNullMultiple:
                return Count();
            case (byte)NrbfRecord.ArraySinglePrimitive:
            {
                id = Int32();
                var length = Count();
                _budget.Spend(length);
                SkipPrimitives(Byte(), length);
                break;
            }
            case (byte)NrbfRecord.ArraySingleObject or (byte)NrbfRecord.ArraySingleString:
            {
                id = Int32();
                var length = Count();
                _budget.Spend(length);
                Elements(length, depth);
                break;
            }
            default:
                throw Broken($"record kind {kind} is not one a user data file holds");
        }
        _index?.Add(id, start, _at);
        return 1;
    }

    /// <summary>A class description; each member's type is its kind in the high byte and its primitive in the low.</summary>
    private ushort[] Describe(bool withLibrary, out int id)
    {
        id = Int32();
        SkipString();
        var count = Count();
        if (count > MaxMembers) throw Broken($"a class has {count} members");
        _budget.Spend(count);
        for (var i = 0; i < count; i++) SkipString();
        var members = new ushort[count];
        for (var i = 0; i < count; i++) members[i] = (ushort)(Byte() << 8);
        for (var i = 0; i < count; i++) members[i] |= AdditionalInfo((byte)(members[i] >> 8));
        if (withLibrary)
        {
            var library = Int32();
            _index?.UseLibrary(library);
        }
        _classes[id] = members;
        return members;
    }

    private void Values(ushort[] members, int depth)
    {
        _budget.Spend(members.Length);
        foreach (var member in members)
        {
            if (member >> 8 == PrimitiveKind) SkipPrimitive((byte)member);
            else if (Record(depth + 1) != 1) throw Broken("a member holds a run of nulls");
        }
    }

    /// <summary>Returns the array's id.</summary>
    private int BinaryArray(int depth)
    {
        var id = Int32();
        var shape = Byte();
        var rank = Int32();
        if (rank is < 1 or > 32) throw Broken($"an array of rank {rank}");
        long slots = 1;
        for (var i = 0; i < rank; i++)
        {
            slots *= Count();
            if (slots > int.MaxValue) throw Broken("an array larger than any file");
        }
        if (shape >= 3) Skip(4 * rank); // the shapes with lower bounds
        var elementKind = Byte();
        var primitive = AdditionalInfo(elementKind);
        _budget.Spend(slots);
        if (elementKind == PrimitiveKind) SkipPrimitives(primitive, (int)slots);
        else Elements((int)slots, depth);
        return id;
    }

    private void Elements(int slots, int depth)
    {
        for (long filled = 0; filled < slots;)
        {
            filled += Record(depth + 1);
            if (filled > slots) throw Broken("nulls run past the end of an array");
        }
    }

    private byte AdditionalInfo(byte kind)
    {
        switch (kind)
        {
            case PrimitiveKind or PrimitiveArrayKind:
                return Byte();
            case 1 or 2 or 5 or 6: // string, object, object array, string array
                return 0;
            case 3: // system class
                SkipString();
                return 0;
            case 4: // class of a library
                SkipString();
                Skip(4);
                return 0;
            default:
                throw Broken($"member type kind {kind}");
        }
    }

    private void SkipPrimitives(byte primitive, int count)
    {
        if (FixedSize(primitive) is { } size) Skip((long)size * count);
        else for (var i = 0; i < count; i++) SkipPrimitive(primitive);
    }

    private void SkipPrimitive(byte primitive)
    {
        if (FixedSize(primitive) is { } size) Skip(size);
        else if (primitive == 3) Skip(Utf8Length(Peek())); // char
        else SkipString(); // decimal and string are written as text
    }

    private readonly int? FixedSize(byte primitive) => SizeOf(primitive) is var size and >= -1
        ? size < 0 ? null : size
        : throw Broken($"primitive type {primitive}");

    /// <summary>The bytes a primitive takes; -1 for those written as text (char, decimal, string), -2 for no primitive.</summary>
    internal static int SizeOf(byte primitive) => primitive switch
    {
        1 or 2 or 10 => 1,
        7 or 14 => 2,
        8 or 11 or 15 => 4,
        6 or 9 or 12 or 13 or 16 => 8,
        17 => 0,
        3 or 5 or 18 => -1,
        _ => -2,
    };

    internal static int Utf8Length(byte lead) => lead switch
    {
        < 0x80 => 1,
        >= 0xF0 => 4,
        >= 0xE0 => 3,
        _ => 2,
    };

    private void SkipString()
    {
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28) throw Broken("a text length of more than five bytes");
            var b = Byte();
            length |= (b & 0x7F) << shift;
            if (b < 0x80) break;
        }
        if (length < 0) throw Broken("a negative text length");
        Skip(length);
    }

    private int Count()
    {
        var n = Int32();
        if (n < 0) throw Broken($"a count of {n}");
        return n;
    }

    private int Int32()
    {
        Need(4);
        var value = BinaryPrimitives.ReadInt32LittleEndian(_bytes[_at..]);
        _at += 4;
        return value;
    }

    private byte Byte()
    {
        Need(1);
        return _bytes[_at++];
    }

    private readonly byte Peek()
    {
        if (_at >= _bytes.Length) throw Broken("the stream ends before its last record");
        return _bytes[_at];
    }

    private void Skip(long n)
    {
        Need(n);
        _at += (int)n;
    }

    private readonly void Need(long n)
    {
        if (n > _bytes.Length - _at) throw Broken("the stream ends inside a record");
    }

    private readonly UnreadableUserDataException Broken(string what) => new($"{what} (at byte {_at})");
}
