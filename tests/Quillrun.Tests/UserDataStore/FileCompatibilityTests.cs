/*
 * Checks that user.dat files written by one side read correctly on the other. Twins turns a tree
 * into the phone build's classes and runs BinaryFormatter over them, while UserDataReader and
 * UserDataWriter are this app's side. Some tests compare whole trees after a crossing; others
 * compare the files themselves, by class description bytes or by the records that NrbfDecoder
 * finds. The last two tests read roots with a member too few or too many.
 */
using System.Formats.Nrbf;

namespace Quillrun.Tests.UserDataStore;

/// <summary>Files go both ways between this app and the phone build, whose serializer is played by BinaryFormatter.</summary>
public class FileCompatibilityTests
{
    public static TheoryData<string> Trees => new() { "rich", "large" };

    /// <summary>
    /// Any name but "rich" gives the large tree, so a new entry in Trees needs its own case here. A
    /// fresh tree is built on each call.
    /// </summary>
    private static UserData Tree(string name) => name == "rich" ? SampleTrees.Rich() : SampleTrees.Large(games: 3, icons: 2);

    [Theory]
    [MemberData(nameof(Trees))]
    public void FilesOfThePhoneBuildReadAsTheSameTree(string name)
    {
        var tree = Tree(name);
        var read = UserDataReader.Read(Twins.Serialize(Twins.Of(tree)));
        TreeAssert.Same(tree, read);
    }

    [Theory]
    [MemberData(nameof(Trees))]
    public void FilesWrittenHereReadInThePhoneBuildWithEveryValue(string name)
    {
        var tree = Tree(name);
        var twin = Twins.Deserialize(new UserDataWriter().Write(tree).ToArray());
        // The twin class sits in the global namespace, apart from the app's own UserData, so this
        // proves which of the two came back.
        Assert.IsType<global::UserData>(twin);
        TreeAssert.Same(tree, twin);
    }

    [Fact]
    public void Every_class_is_described_byte_for_byte_as_the_phone_build_describes_it()
    {
        var phone = Twins.Serialize(Twins.Of(SampleTrees.Rich()));
        NrbfClass[] classes =
        [
            UserDataSchema.Root, UserDataSchema.Game, UserDataSchema.Category, UserDataSchema.Segment, UserDataSchema.Icon,
            UserDataSchema.GameList.Class, UserDataSchema.CategoryList.Class, UserDataSchema.SegmentList.Class, UserDataSchema.IconList.Class,
            UserDataSchema.Map, UserDataSchema.Comparer, UserDataSchema.Pair,
        ];
        // The search only finds classes that the phone file contains, so the rich tree must hold
        // at least one object of each listed kind, dictionary entries included. On failure the
        // message shows the missing description as text.
        foreach (var cls in classes) Assert.True(phone.AsSpan().IndexOf(cls.Metadata) >= 0, Description(cls));
    }

    [Fact]
    public void The_decoder_sees_the_same_records_in_both_files()
    {
        var tree = SampleTrees.Rich();
        var phone = Records(Twins.Serialize(Twins.Of(tree)));
        var ours = Records(new UserDataWriter().Write(tree).ToArray());
        Assert.Equal(phone, ours);
        // Guards against two lists that agree but lack the segment arrays, and pins the assembly
        // name given for their element type.
        Assert.Contains(phone, r => r.Contains("UserDataSegment[]") && r.Contains("Assembly-CSharp"));
    }

    [Fact]
    public void An_older_root_without_the_sharing_prompt_reads_it_as_zero()
    {
        var old = (UserDataWithoutSpioPrompt)Twins.Copy(SampleTrees.Rich(), typeof(UserDataWithoutSpioPrompt));
        var read = UserDataReader.Read(Twins.Serialize(old));
        TreeAssert.Same(old, read);
        Assert.Equal(0, read.spioPrompt);
    }

    [Fact]
    public void A_member_this_app_does_not_know_is_ignored()
    {
        var extended = (UserDataWithExtraMember)Twins.Copy(SampleTrees.Rich(), typeof(UserDataWithExtraMember));
        // The note comes first in the file, so the game's name is written inside the ignored member and referred to later.
        extended.notes.Add(extended.games[0].name);
        // The first note is the same string object as the game's name, so it is written once and
        // the game holds a reference. A reader that skipped the notes without remembering their
        // strings would lose that name.
        extended.notes.Add("a note");
        var read = UserDataReader.Read(Twins.Serialize(extended));
        TreeAssert.Same(SampleTrees.Rich(), read);
    }

    private static string Description(NrbfClass cls) => System.Text.Encoding.UTF8.GetString(cls.Metadata);

    /// <summary>Every record reachable from the root, in walk order: kind, class, library and each member's decoded value kind.</summary>
    private static List<string> Records(byte[] file)
    {
        var found = new List<string>();
        Walk(NrbfDecoder.Decode(new MemoryStream(file)), found);
        return found;
    }

    /// <summary>
    /// Goes depth first and adds a record before its children, so equal lists mean equal structure
    /// and order. Visited records are not remembered: a shared object is listed each time it is
    /// reached, and a cycle would never end.
    /// </summary>
    private static void Walk(SerializationRecord record, List<string> found)
    {
        var line = $"{record.RecordType} {record.TypeName.FullName} in {record.TypeName.GetElementTypeOrSelf().AssemblyName?.FullName}";
        switch (record)
        {
            case ClassRecord cls:
                var members = cls.MemberNames.Select(m => (m, cls.GetRawValue(m))).ToList();
                found.Add(line + ": " + string.Join(", ", members.Select(p => $"{p.m}={Kind(p.Item2)}")));
                foreach (var (_, value) in members)
                    if (value is SerializationRecord child) Walk(child, found);
                break;
            // Matches arrays of records only; arrays of plain values fall to the default and add
            // no length. Empty slots count in the length but add no line of their own.
            case SZArrayRecord<SerializationRecord> array:
                found.Add(line + $" [{array.Length}]");
                foreach (var item in array.GetArray())
                    if (item is not null) Walk(item, found);
                break;
            default:
                found.Add(line);
                break;
        }
    }

    /// <summary>
    /// Names the type and leaves out the value, so an Int32 of 3 and one of 7 look alike here,
    /// while an Int32 and an Int64 differ.
    /// </summary>
    private static string Kind(object? value) => value switch
    {
        null => "null",
        SerializationRecord r => r.RecordType.ToString(),
        _ => value.GetType().Name,
    };
}

file static class TypeNameExtensions
{
    /// <summary>
    /// Takes off one array level, so UserDataSegment[] gives UserDataSegment, whose assembly can
    /// then be shown.
    /// </summary>
    public static System.Reflection.Metadata.TypeName GetElementTypeOrSelf(this System.Reflection.Metadata.TypeName name) =>
        name.IsArray ? name.GetElementType() : name;
}
