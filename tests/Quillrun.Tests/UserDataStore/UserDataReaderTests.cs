/*
 * Feeds UserDataReader with bytes from three sources: the app's own UserDataWriter,
 * BinaryFormatter over the twin classes, and single records put together with the CraftedFiles
 * helpers. One group of tests expects UnreadableUserDataException for files that are damaged,
 * contradictory or too costly. The other expects odd but harmless input, such as absent members,
 * nulls in lists or shared segments, to come out as a plain tree. A ReadBudget bounds the work of
 * a read, so cost is tested apart from form.
 */
using System.Text;
using static Quillrun.Tests.UserDataStore.CraftedFiles;
using static Quillrun.UserDataSchema;

namespace Quillrun.Tests.UserDataStore;

public class UserDataReaderTests
{
    /// <summary>
    /// Each file must be refused with an exception of the reader's own type. The header record is
    /// 17 bytes long, so "header only" ends just before the first real record. A run of nulls is
    /// stored as a count, so the array of 2^30 slots takes only a few bytes, and the row after it
    /// goes one slot past the allowance.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "empty", [] },
        { "not NRBF", Encoding.UTF8.GetBytes("{\"games\": []}") },
        { "header only", new UserDataWriter().Write(new UserData()).ToArray()[..17] },
        { "root is a game", Twins.Serialize(new global::UserDataGame()) },
        { "root is a text", Craft(w => w.WriteObjectString(1, "UserData")) },
        { "games is a text", Root(("games", NrbfType.String), w => w.WriteObjectString(3, "none")) },
        { "timerFormat is a text", Root(("timerFormat", NrbfType.String), w => w.WriteObjectString(3, "1")) },
        { "list claims more than its array", Games(size: 2, length: 1, w => w.WriteNull()) },
        { "list size below zero", Games(size: -1, length: 0, _ => { }) },
        { "array of 2^30 nulls", Games(size: 0, length: 1 << 30, w => w.WriteNulls(1 << 30)) },
        { "more array slots than the budget", Games(size: 0, length: (int)ReadBudget.Allowance + 1, w => w.WriteNulls((int)ReadBudget.Allowance + 1)) },
        { "a game whose categories are its own list", Games(size: 1, length: 1, w =>
        {
            // The slot refers to record 5 before that record exists. Record 5 then names list 3,
            // the games list that contains it, as its own categories, which closes a loop.
            w.WriteMemberReference(5);
            w.WriteClassWithMembersAndTypes(5, NrbfClass.User(nameof(UserDataGame), LibraryId, ("categories", CategoryList.MemberType)));
            w.WriteMemberReference(3);
        }) },
        { "one list in two members", SharedList() },
        { "a text referring to a record the file does not hold", Root(("language", NrbfType.String), w => w.WriteMemberReference(99)) },
        { "two records of one id", Root(("language", NrbfType.String), w =>
        {
            // Both texts claim id 3, so a reference to 3 would have no single meaning.
            w.WriteObjectString(3, "x");
            w.WriteObjectString(3, "y");
        }) },
        { "one list in two categories", Twins.Serialize(TwoCategoriesOneList()) },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles), DisableDiscoveryEnumeration = true)]
    public void DamagedOrHostileFilesAreReportedUnreadable(string what, byte[] file)
    {
        // The exact type is required: an index, cast or memory exception escaping from the decoder
        // would fail the test.
        var e = Assert.Throws<UnreadableUserDataException>(() => UserDataReader.Read(file));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void A_file_larger_than_any_real_tree_is_not_decoded() =>
        Assert.Throws<UnreadableUserDataException>(() => UserDataReader.Read(new byte[UserDataReader.MaxFileLength + 1]));

    /// <summary>
    /// Three links are skipped, one more than MaxDepth is refused. The 100,000 links show that the
    /// depth is checked on the way down, since running out of stack would end the process and not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(NrbfScan.MaxDepth + 1, false)]
    [InlineData(100_000, false)]
    public void An_unknown_member_is_skipped_unless_it_nests_deeper_than_the_tree_itself(int links, bool readable)
    {
        // The class has one member of its own type, so each link holds the next.
        var link = NrbfClass.System("Link", ("next", NrbfType.SystemClass("Link")));
        var file = Craft(w =>
        {
            // Member values follow in the order of this list: the whole chain first, then
            // timerFormat.
            w.WriteClassWithMembersAndTypes(1, NrbfClass.User(nameof(UserData), LibraryId,
                ("chain", NrbfType.SystemClass("Link")), ("timerFormat", NrbfType.Primitive(NrbfPrimitive.Int32))));
            w.WriteClassWithMembersAndTypes(3, link);
            // These links reuse the class description of record 3, and each is written as the
            // "next" of the one before. For three links the ids are 3, 4 and 5, and the null below
            // ends the last.
            for (var i = 1; i < links; i++) w.WriteClassWithId(3 + i, 3);
            w.WriteNull();
            // Comes out as 1 only if skipping the chain used up exactly its records and no more.
            w.WriteInt32(1);
        });
        if (readable) Assert.Equal(1, UserDataReader.Read(file).timerFormat);
        else Assert.Contains("nest deeper", Assert.Throws<UnreadableUserDataException>(() => UserDataReader.Read(file)).Message);
    }

    /// <summary>Files that make the decoder or the tree far larger than their bytes, each of about 100,000 units of work.</summary>
    public static TheoryData<string, byte[]> CostlyFiles => new()
    {
        { "one segment referred to from 100,000 slots", SharedSegment(100_000) },
        { "100,000 one-character texts nothing refers to", Root(("language", NrbfType.String), w =>
        {
            w.WriteObjectString(3, "x");
            // Ids 4 to 100,003. No member leads to these records, so they cost only the decoder
            // and never show up in the tree.
            for (var i = 0; i < 100_000; i++) w.WriteObjectString(4 + i, "x");
        }) },
        { "100,000 one-slot arrays nothing refers to", Root(("language", NrbfType.String), w =>
        {
            w.WriteObjectString(3, "x");
            for (var i = 0; i < 100_000; i++)
            {
                // One array record and one null per round: few bytes each, yet each asks the
                // decoder for an array of its own.
                w.WriteBinaryArray(4 + i, 1, GameList.ElementType);
                w.WriteNull();
            }
        }) },
    };

    [Theory]
    [MemberData(nameof(CostlyFiles), DisableDiscoveryEnumeration = true)]
    public void A_file_that_costs_more_than_its_budget_is_refused(string what, byte[] file)
    {
        UserDataReader.Read(file, new ReadBudget(1_000_000)); // well formed: only its cost can refuse it
        // The same bytes with a budget below their cost of about 100,000. Each read gets a new
        // ReadBudget, as reading uses it up.
        var e = Assert.Throws<UnreadableUserDataException>(() => UserDataReader.Read(file, new ReadBudget(50_000)));
        // The row's name is appended so that a failure message shows which file it was.
        Assert.Contains("far more records", e.Message + what);
    }

    [Fact]
    public void The_budget_leaves_room_for_a_tree_far_larger_than_any_person_builds()
    {
        var tree = SampleTrees.Large(games: 500, categories: 10, segments: 40, icons: 0); // 200,000 segments
        Assert.Equal(500, UserDataReader.Read(new UserDataWriter().Write(tree).ToArray()).games.Count);
        // The formatter's encoding of the same tree must fit the budget as well, not only the
        // writer's.
        Assert.Equal(500, UserDataReader.Read(Twins.Serialize(Twins.Of(tree))).games.Count);
    }

    [Fact]
    public void Absent_texts_lists_and_maps_read_as_empty()
    {
        // The twins stand in for the records here because BinaryFormatter stores their null
        // members as nulls. Nulls are set at each level, from the root down to a category.
        var twin = new global::UserData { language = null!, version = null!, icons = null! };
        twin.games.Add(new global::UserDataGame { name = null!, icon = null!, srdcGameID = null!, categories = null! });
        twin.games.Add(new global::UserDataGame());
        twin.games[1].categories.Add(new global::UserDataCategory { name = null!, srdcCatId = null!, srdcSubCatIds = null, segments = null! });

        var read = UserDataReader.Read(Twins.Serialize(twin));

        Assert.Equal(("", ""), (read.language, read.version));
        Assert.Empty(read.icons);
        Assert.Equal(("", "", ""), (read.games[0].name, read.games[0].icon, read.games[0].srdcGameID));
        Assert.Empty(read.games[0].categories);
        var cat = read.games[1].categories[0];
        Assert.Equal(("", ""), (cat.name, cat.srdcCatId));
        Assert.Empty(cat.srdcSubCatIds!);
        Assert.Empty(cat.segments);
    }

    [Fact]
    public void A_map_without_entries_reads_as_empty()
    {
        // The runtime stores an untouched empty map without its entries member.
        var twin = new global::UserData();
        twin.games.Add(new global::UserDataGame());
        twin.games[0].categories.Add(new global::UserDataCategory { srdcSubCatIds = new() });
        var read = UserDataReader.Read(Twins.Serialize(twin));
        Assert.Empty(read.games[0].categories[0].srdcSubCatIds!);
    }

    [Fact]
    public void Nulls_inside_a_list_are_skipped()
    {
        var twin = new global::UserData();
        twin.games.AddRange([new global::UserDataGame { name = "A" }, null!, new global::UserDataGame { name = "B" }]);
        var read = UserDataReader.Read(Twins.Serialize(twin));
        // The list closes up over the gap and keeps its order, so B moves from index 2 to 1.
        // Positions stored in the file count the entries as written.
        Assert.Equal(["A", "B"], read.games.Select(g => g.name));
    }

    [Fact]
    public void A_segment_in_two_categories_is_read_as_two_segments_of_their_own()
    {
        var twin = new global::UserData();
        twin.games.Add(new global::UserDataGame());
        // The formatter writes this object once and refers to it by id from both lists.
        var shared = new global::UserDataSegment { name = "shared", pbSplitTime = 12 };
        twin.games[0].categories.Add(new global::UserDataCategory { segments = { shared } });
        twin.games[0].categories.Add(new global::UserDataCategory { segments = { shared } });

        var cats = UserDataReader.Read(Twins.Serialize(twin)).games[0].categories;

        Assert.All(cats, c => Assert.Equal(12, Assert.Single(c.segments).pbSplitTime));
        // Two objects, so changing the segment in one category leaves the other as it is. A whole
        // list shared by two categories is refused instead, as the unreadable files above show.
        Assert.NotSame(cats[0].segments[0], cats[1].segments[0]);
    }

    /// <summary>
    /// The formatter preserves identity: both categories end up referring to one list record, which
    /// copies with equal contents would not do.
    /// </summary>
    private static global::UserData TwoCategoriesOneList()
    {
        var twin = new global::UserData();
        twin.games.Add(new global::UserDataGame());
        var shared = new List<global::UserDataSegment> { new() };
        twin.games[0].categories.Add(new global::UserDataCategory { segments = shared });
        twin.games[0].categories.Add(new global::UserDataCategory { segments = shared });
        return twin;
    }

    private static byte[] SharedList() => Craft(w =>
    {
        w.WriteClassWithMembersAndTypes(1, NrbfClass.User(nameof(UserData), LibraryId, ("games", GameList.MemberType), ("icons", GameList.MemberType)));
        // Both members point ahead to record 3, the empty list written after the root.
        w.WriteMemberReference(3);
        w.WriteMemberReference(3);
        WriteList(w, GameList, 3, 0, 0, _ => { });
    });
}
