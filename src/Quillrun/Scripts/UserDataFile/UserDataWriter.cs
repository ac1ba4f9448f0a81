using System.Collections;
using System.Runtime.InteropServices;
using static Quillrun.UserDataSchema;

namespace Quillrun;

/// <summary>
/// Encodes a user data tree as the MS-NRBF stream the runtime's binary formatter writes for the same
/// graph: the same record kinds, class and library names and member types, objects after the record
/// that refers to them in breadth-first order, each text written once and referred to again. One
/// instance reuses its buffers from save to save.
/// </summary>
public sealed class UserDataWriter
{
    private const int RootId = 1;

    private readonly NrbfWriter _out = new();
    private readonly Dictionary<string, int> _strings = new();
    private readonly Dictionary<NrbfClass, int> _described = new();
    private readonly Queue<Pending> _pending = new();
    private int _nextId;
    private int _comparerId;

    /// <summary>The encoded tree; valid until the next call.</summary>
    public ReadOnlySpan<byte> Write(UserData data)
    {
        _out.Reset();
        _nextId = LibraryId + 1;
        _comparerId = 0;
        try
        {
            _out.WriteHeader(RootId);
            _out.WriteLibrary(LibraryId, Library);
            WriteRoot(data);
            while (_pending.TryDequeue(out var next)) WritePending(next);
            _out.WriteMessageEnd();
            return _out.Written;
        }
        finally
        {
            // Holding on to the texts would keep a reloaded-away tree alive until the next save.
            _strings.Clear();
            _described.Clear();
            _pending.Clear();
        }
    }

    private void WriteRoot(UserData d)
    {
        BeginClass(RootId, Root);
        ListMember(d.games, GameList);
        ListMember(d.icons, IconList);
        TextMember(d.language);
        TextMember(d.version);
        _out.WriteBoolean(d.hasSeenScreenlockWarning);
        _out.WriteBoolean(d.disableScreenlock);
        _out.WriteInt32(d.lastGameIndex);
        _out.WriteInt32(d.lastCatIndex);
        _out.WriteInt32(d.timerPrecision);
        _out.WriteInt32(d.timerFormat);
        _out.WriteInt32(d.widthOverride);
        _out.WriteInt32(d.heightOverride);
        _out.WriteInt32(d.spioPrompt);
    }

    private void WritePending(Pending p)
    {
        switch (p.Kind)
        {
            case PendingKind.List: WriteList(p); break;
            case PendingKind.Array: WriteArray(p); break;
            case PendingKind.Map: WriteMap(p.Id, (Dictionary<string, string>)p.Value!); break;
            case PendingKind.Pairs: WritePairs(p.Id, (Dictionary<string, string>)p.Value!); break;
            case PendingKind.Comparer: BeginClass(p.Id, UserDataSchema.Comparer); break;
            default: WriteRecord(p.Id, p.Value!); break;
        }
    }

    private void WriteRecord(int id, object record)
    {
        switch (record)
        {
            case UserDataGame g:
                BeginClass(id, Game);
                TextMember(g.name);
                TextMember(g.icon);
                TextMember(g.srdcGameID);
                ListMember(g.categories, CategoryList);
                break;
            case UserDataCategory c:
                BeginClass(id, Category);
                TextMember(c.name);
                TextMember(c.icon);
                _out.WriteInt32(c.runCount);
                _out.WriteDouble(c.startOffset);
                TextMember(c.srdcCatId);
                TextMember(c.srdcLevelId);
                MapMember(c.srdcSubCatIds);
                ListMember(c.segments, SegmentList);
                break;
            case UserDataSegment s:
                BeginClass(id, Segment);
                TextMember(s.name);
                TextMember(s.icon);
                _out.WriteDouble(s.pbSplitTime);
                _out.WriteDouble(s.pbSegTime);
                _out.WriteDouble(s.goldSegTime);
                break;
            case UserDataIcon i:
                BeginClass(id, Icon);
                TextMember(i.name);
                TextMember(i.graphic);
                break;
        }
    }

    /// <summary>The first record of a class carries its description, later ones point to that record.</summary>
    private void BeginClass(int id, NrbfClass cls)
    {
        ref var describedBy = ref CollectionsMarshal.GetValueRefOrAddDefault(_described, cls, out var seen);
        if (seen)
        {
            _out.WriteClassWithId(id, describedBy);
            return;
        }
        describedBy = id;
        _out.WriteClassWithMembersAndTypes(id, cls);
    }

    private void TextMember(string? text)
    {
        if (text is null) { _out.WriteNull(); return; }
        ref var id = ref CollectionsMarshal.GetValueRefOrAddDefault(_strings, text, out var seen);
        if (seen)
        {
            _out.WriteMemberReference(id);
            return;
        }
        id = _nextId++;
        _out.WriteObjectString(id, text);
    }

    private void ListMember<T>(List<T>? list, ListSchema schema) where T : class
    {
        if (list is null) { _out.WriteNull(); return; }
        Refer(new Pending(PendingKind.List, list, schema, list.Capacity));
    }

    // An empty map is stored as no map.
    private void MapMember(Dictionary<string, string>? map)
    {
        if (map is null || map.Count == 0) { _out.WriteNull(); return; }
        Refer(new Pending(PendingKind.Map, map));
    }

    /// <summary>Writes a reference to an object that is written once the records before it are done.</summary>
    private int Refer(Pending p)
    {
        var id = _nextId++;
        _out.WriteMemberReference(id);
        _pending.Enqueue(p with { Id = id });
        return id;
    }

    private void WriteList(Pending p)
    {
        var list = (IList)p.Value!;
        BeginClass(p.Id, p.List!.Class);
        Refer(p with { Kind = PendingKind.Array });
        _out.WriteInt32(list.Count);
        _out.WriteInt32(list.Count);
    }

    // The array behind a list is as long as the list's capacity; the slots past its end are null.
    private void WriteArray(Pending p)
    {
        var list = (IList)p.Value!;
        _out.WriteBinaryArray(p.Id, p.Capacity, p.List!.ElementType);
        var nulls = 0;
        foreach (var item in list)
        {
            if (item is null) { nulls++; continue; }
            _out.WriteNulls(nulls);
            nulls = 0;
            Refer(new Pending(PendingKind.Record, item));
        }
        _out.WriteNulls(nulls + p.Capacity - list.Count);
    }

    private void WriteMap(int id, Dictionary<string, string> map)
    {
        BeginClass(id, UserDataSchema.Map);
        _out.WriteInt32(map.Count);
        // Every map shares the one default comparer, as in the runtime.
        if (_comparerId == 0) _comparerId = Refer(new Pending(PendingKind.Comparer, null));
        else _out.WriteMemberReference(_comparerId);
        _out.WriteInt32(HashSize(map.Count));
        Refer(new Pending(PendingKind.Pairs, map));
    }

    // Entries are value types: written inline, with negative ids, as the runtime does.
    private void WritePairs(int id, Dictionary<string, string> map)
    {
        _out.WriteBinaryArray(id, map.Count, PairType);
        foreach (var (key, value) in map)
        {
            BeginClass(-_nextId++, Pair);
            TextMember(key);
            TextMember(value);
        }
    }

    /// <summary>A hash table size for the entries: the smallest prime not below their count, at least 3.</summary>
    internal static int HashSize(int count)
    {
        var size = Math.Max(3, count);
        while (!IsPrime(size)) size++;
        return size;
    }

    private static bool IsPrime(int n)
    {
        if (n % 2 == 0) return false;
        for (var d = 3; d * d <= n; d += 2)
            if (n % d == 0) return false;
        return true;
    }

    private enum PendingKind { Record, List, Array, Map, Pairs, Comparer }

    private readonly record struct Pending(PendingKind Kind, object? Value, ListSchema? List = null, int Capacity = 0, int Id = 0);
}
