using static Quillrun.UserDataSchema;

namespace Quillrun.Tests.UserDataStore;

/// <summary>Hand-written user.dat records, for files the app itself never writes; shared with the benchmarks.</summary>
internal static class CraftedFiles
{
    public static byte[] Craft(Action<NrbfWriter> records)
    {
        var w = new NrbfWriter();
        w.WriteHeader(1);
        w.WriteLibrary(LibraryId, Library);
        records(w);
        w.WriteMessageEnd();
        return w.Written.ToArray();
    }

    /// <summary>A root of one member, followed by the member's value.</summary>
    public static byte[] Root((string, NrbfType) member, Action<NrbfWriter> value) => Craft(w =>
    {
        w.WriteClassWithMembersAndTypes(1, NrbfClass.User(nameof(UserData), LibraryId, member));
        value(w);
    });

    /// <summary>A root whose games list has the given size and an array of the given length.</summary>
    public static byte[] Games(int size, int length, Action<NrbfWriter> items) => Root(("games", GameList.MemberType), w =>
    {
        w.WriteMemberReference(3);
        WriteList(w, GameList, 3, size, length, items);
    });

    /// <summary>A list as object <paramref name="id"/>, its array as the next id, then the array's items.</summary>
    public static void WriteList(NrbfWriter w, ListSchema list, int id, int size, int length, Action<NrbfWriter> items)
    {
        w.WriteClassWithMembersAndTypes(id, list.Class);
        w.WriteMemberReference(id + 1);
        w.WriteInt32(size);
        w.WriteInt32(0);
        w.WriteBinaryArray(id + 1, length, list.ElementType);
        items(w);
    }

    /// <summary>One game of one category whose segment list refers to a single segment from all its slots.</summary>
    public static byte[] SharedSegment(int slots) => Games(size: 1, length: 1, w =>
    {
        w.WriteMemberReference(5);
        w.WriteClassWithMembersAndTypes(5, NrbfClass.User(nameof(UserDataGame), LibraryId, ("categories", CategoryList.MemberType)));
        w.WriteMemberReference(6);
        WriteList(w, CategoryList, 6, 1, 1, w =>
        {
            w.WriteMemberReference(8);
            w.WriteClassWithMembersAndTypes(8, NrbfClass.User(nameof(UserDataCategory), LibraryId, ("segments", SegmentList.MemberType)));
            w.WriteMemberReference(9);
            WriteList(w, SegmentList, 9, slots, slots, w =>
            {
                w.WriteClassWithMembersAndTypes(11, NrbfClass.User(nameof(UserDataSegment), LibraryId, ("name", NrbfType.String)));
                w.WriteObjectString(12, "shared");
                for (var i = 1; i < slots; i++) w.WriteMemberReference(11);
            });
        });
    });
}
