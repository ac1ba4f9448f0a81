/*
 * Checks the bytes that the user data writer produces. Most tests read them back through
 * UserDataReader, decode the raw records or count a text in the file, while the last compares the
 * output of a used writer with that of a fresh one.
 */
using System.Formats.Nrbf;
using System.Text;

namespace Quillrun.Tests.UserDataStore;

public class UserDataWriterTests
{
    [Fact]
    public void What_is_written_reads_back_as_the_same_tree()
    {
        var tree = SampleTrees.Rich();
        TreeAssert.Same(tree, UserDataReader.Read(new UserDataWriter().Write(tree).ToArray()));
    }

    [Fact]
    public void A_text_in_many_members_is_written_once()
    {
        var tree = new UserData();
        // The string built from a span is a separate instance from the literal, so the ten uses
        // share one stored text only if equal content is matched, not just the same reference.
        for (var i = 0; i < 5; i++) tree.games.Add(new UserDataGame { name = new string("Speedgame".AsSpan()), srdcGameID = "Speedgame" });
        var file = new UserDataWriter().Write(tree).ToArray();
        Assert.Equal(1, Occurrences(file, "Speedgame"));
        Assert.All(UserDataReader.Read(file).games, g => Assert.Equal("Speedgame", g.name));
    }

    [Fact]
    public void An_empty_map_is_stored_as_no_map()
    {
        var tree = new UserData();
        tree.games.Add(new UserDataGame { categories = { new UserDataCategory { srdcSubCatIds = new() } } });
        // NrbfDecoder exposes the stored record itself, so a null map is seen directly, without
        // UserDataReader in between.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(new UserDataWriter().Write(tree).ToArray()));
        // A serialized List keeps its elements in _items, which can be longer than the list; index
        // 0 holds the one game.
        var games = (SZArrayRecord<SerializationRecord>)root.GetClassRecord("games")!.GetArrayRecord("_items")!;
        var cats = (SZArrayRecord<SerializationRecord>)((ClassRecord)games.GetArray()[0]!).GetClassRecord("categories")!.GetArrayRecord("_items")!;
        Assert.Null(((ClassRecord)cats.GetArray()[0]!).GetRawValue("srdcSubCatIds"));
    }

    [Fact]
    public void A_reused_writer_writes_each_tree_as_a_fresh_one_would()
    {
        var writer = new UserDataWriter();
        // Writing a bigger tree first means any strings or ids left in the writer would change the
        // second output.
        writer.Write(SampleTrees.Large(games: 5, icons: 3));
        var small = SampleTrees.Rich();
        Assert.Equal(new UserDataWriter().Write(small).ToArray(), writer.Write(small).ToArray());
    }

    private static int Occurrences(byte[] file, string text)
    {
        var needle = Encoding.UTF8.GetBytes(text);
        var count = 0;
        // Counts matches that don't overlap. For a 9-byte text at offset 40, at becomes 40, then
        // 49 with count 1, and the search resumes there. The text must not be empty, or at would
        // stop advancing.
        for (var at = 0; ; at += needle.Length, count++)
        {
            var next = file.AsSpan(at).IndexOf(needle);
            if (next < 0) return count;
            at += next;
        }
    }
}
