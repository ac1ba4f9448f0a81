/*
 * Exercises UserDataController's icon operations directly, with no screens involved. Each test
 * puts icons and records into the tree, calls the store, and compares three places that must
 * agree: the icon entries in the tree, the decoded UserIcons list, and the icon names carried by
 * games, categories and segments. Entries added straight to the tree have to be decoded with
 * LoadUserIcons, or by saving and loading, before they can be looked up. File tests go through
 * StorePlatform, which also exposes the log, a replacement counter and a switch that makes moves
 * fail.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using Quillrun.Tests.UserDataStore;
using static Quillrun.Tests.Icons.IconFixture;

namespace Quillrun.Tests.Icons;

/// <summary>The store's icon operations on a tree in memory and on the file.</summary>
public sealed class IconLibraryTests : IDisposable
{
    private readonly StorePlatform _platform = new();
    private readonly UserDataController _store = new() { SystemIcons = BuiltInIcons.All };

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case begins with its own platform
    /// and store.
    /// </summary>
    public IconLibraryTests() => _store.Init(_platform);

    public void Dispose() => _platform.Dispose();

    /// <summary>
    /// Goes through the store each time, so after a Load it gives the tree the store holds then.
    /// </summary>
    private UserData Tree => _store.Userdata;

    /// <summary>A game, two of its segments and a category of another game; the category carries another icon.</summary>
    private (UserDataGame, UserDataSegment, UserDataSegment, UserDataCategory) Carriers(string icon, string other)
    {
        // Three segments are needed because the first and the third get the icon. With the game
        // itself that makes three carriers of icon and one of other.
        Tree.games.Add(AppFixture.Game("A", 3, "Any%"));
        Tree.games.Add(AppFixture.Game("B", 0, "100%"));
        var (game, cat) = (Tree.games[0], Tree.games[1].categories[0]);
        var segs = game.categories[0].segments;
        (game.icon, segs[0].icon, segs[2].icon, cat.icon) = (icon, icon, icon, other);
        return (game, segs[0], segs[2], cat);
    }

    [Fact]
    public void BuiltInIconsHaveUniqueStableIdsAndTheDefaultIsAmongThem()
    {
        var names = _store.SystemIcons.Select(s => s.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // The lower bound matters elsewhere too: the picker tests take the built-in icon at index
        // 60, which needs at least 61.
        Assert.InRange(names.Count, 61, 80);
        Assert.Equal("0", names[0]);
        Assert.Same(_store.SystemIcons[0], _store.GetDefaultIcon());
        Assert.Contains("trophy", names);
        Assert.All(_store.SystemIcons, s => Assert.Equal((96, 96), (s.Width, s.Height)));
    }

    [Fact]
    public void NamesResolveAmongUserIconsFirstExactlyAndUnknownNamesAreLogged()
    {
        Tree.icons.Add(Entry(Red));
        Tree.icons.Add(new UserDataIcon { name = "trophy", graphic = Entry(Blue).graphic }); // shadows the built-in one
        // Builds the user icon list from the entries just added to the tree; the lookups below
        // work on that list.
        _store.LoadUserIcons();

        Assert.Same(_store.UserIcons[0], _store.GetIcon(Tree.icons[0].name));
        Assert.Same(_store.UserIcons[1], _store.GetIcon("trophy"));
        Assert.Same(_store.SystemIcons[_store.GetSystemIconIndex("flag")], _store.GetIcon("flag"));
        Assert.Equal(1, _store.GetUserIconIndex("trophy"));
        Assert.Equal(-1, _store.GetUserIconIndex("flag"));
        // Names are matched with case, so "Flag" finds nothing although "flag" is built in.
        Assert.Equal(-1, _store.GetSystemIconIndex("Flag"));
        Assert.Null(_store.GetIcon("Flag"));
        Assert.Equal("Failed to find icon: Flag", _platform.Log.Lines[^1]);
    }

    [Fact]
    public void AnAddedIconIsA96PixelPngUnderAFreshGuidAndIsNotWritten()
    {
        _store.Load();
        // The replacement count is compared after AddIcon, to show that adding changes the tree in
        // memory and leaves the file for a later save.
        var writes = _platform.Files.Replacements;
        using var picture = Solid(96, 96, Green);

        var name = _store.AddIcon(picture);

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", name);
        var stored = Assert.Single(Tree.icons);
        Assert.Equal(name, stored.name);
        using var decoded = Picture.DecodePng(Convert.FromBase64String(stored.graphic))!;
        Assert.Equal((96, 96, Green), (decoded.Width, decoded.Height, decoded.GetPixel(50, 50)));
        Assert.Equal(name, Assert.Single(_store.UserIcons).Name);
        Assert.Equal(writes, _platform.Files.Replacements);
        // The same picture gets a second name, so names do not depend on the content.
        Assert.NotEqual(name, _store.AddIcon(picture));
    }

    [Fact]
    public void UsesAreCountedPerRecordAndDeletingGivesEveryCarrierTheDefault()
    {
        Tree.icons.AddRange([Entry(Red), Entry(Blue)]);
        _store.LoadUserIcons();
        var (used, other) = (Tree.icons[0].name, Tree.icons[1].name);
        var (game, seg1, seg3, cat) = Carriers(used, other);

        Assert.Equal(3, _store.GetIconReferenceCount(used));
        Assert.Equal(1, _store.GetIconReferenceCount(other));

        _store.DeleteIcon(used);

        // Carriers of the deleted icon fall back to "0", the default's name, while the category
        // keeps the other icon.
        Assert.Equal(["0", "0", "0", other], new[] { game.icon, seg1.icon, seg3.icon, cat.icon });
        Assert.Equal(other, Assert.Single(Tree.icons).name);
        Assert.Equal(other, Assert.Single(_store.UserIcons).Name);
        Assert.Equal(0, _store.GetIconReferenceCount(used));
    }

    [Fact]
    public void DeletingAnIconNothingCarriesTouchesNoRecord()
    {
        Tree.icons.AddRange([Entry(Red), Entry(Blue)]);
        var (game, seg1, _, cat) = Carriers("flag", "star");

        _store.DeleteIcon(Tree.icons[0].name);

        Assert.Single(Tree.icons);
        Assert.Equal(["flag", "flag", "star"], new[] { game.icon, seg1.icon, cat.icon });
    }

    /// <summary>
    /// One entry fails as base64 and another decodes to bytes that are no picture. The first value
    /// of each pair names the case in the failure message.
    /// </summary>
    public static TheoryData<string, string> BrokenGraphics => new()
    {
        { "not base64", "%%% no base64 %%%" },
        { "base64 of no picture", Convert.ToBase64String("just some text"u8.ToArray()) },
        { "empty", "" },
    };

    [Fact]
    public void AReloadThatCannotReadTheFileLeavesNoUserIconBehind()
    {
        Tree.icons.Add(Entry(Red));
        _store.Save();
        _store.Load();
        Assert.Single(_store.UserIcons);
        File.WriteAllBytes(_platform.Files.PathOf("user.dat"), "not user data"u8.ToArray());
        // With the file unreadable and moves failing as well, the load must still clear the user
        // icons decoded earlier, or they would outlast the tree they came from.
        _platform.Files.MoveFailure = new IOException("Read-only file system");

        _store.Load();

        Assert.Empty(Tree.icons);
        Assert.Empty(_store.UserIcons);
    }

    [Theory]
    [MemberData(nameof(BrokenGraphics))]
    public void AStoredPictureThatCannotBeReadShowsTheDefaultAndStaysInTheFile(string why, string graphic)
    {
        var broken = new UserDataIcon { name = "broken", graphic = graphic };
        Tree.icons.AddRange([broken, Entry(Red)]);
        Tree.games.Add(new UserDataGame { icon = "broken" });
        _store.Save();

        _store.Load();
        // Saving what was just loaded is the point: if loading had replaced the broken graphic,
        // this save would write the replacement over the user's data.
        _store.Save();

        // The broken icon keeps its place in the list, so positions in UserIcons still match those
        // in the tree.
        Assert.Equal(["broken", Tree.icons[1].name], _store.UserIcons.Select(s => s.Name));
        // The picture is the default's own object, yet the icon answers to its stored name, so
        // records carrying "broken" still resolve.
        Assert.Same(_store.GetDefaultIcon().Picture, _store.GetIcon("broken")!.Picture);
        Assert.Equal(Red, _store.UserIcons[1].Picture.GetPixel(0, 0));
        Assert.Contains(_platform.Log.Lines, l => l.StartsWith("icon broken is not", StringComparison.Ordinal));
        var reread = UserDataReader.Read(File.ReadAllBytes(_platform.Files.PathOf("user.dat")));
        Assert.True(graphic == reread.icons[0].graphic, why);
    }

    [Fact]
    public void TheIconsOfAFileFromThePhoneBuildLoadAndResolve()
    {
        var tree = SampleTrees.Large(games: 2, categories: 1, segments: 4, icons: 3);
        tree.version = "1.4.1";
        File.WriteAllBytes(_platform.Files.PathOf("user.dat"), Twins.Serialize(Twins.Of(tree)));

        _store.Load();

        Assert.Equal(tree.icons.Select(i => i.name), _store.UserIcons.Select(s => s.Name));
        for (var i = 0; i < tree.icons.Count; i++)
        {
            // Decodes the entry independently and compares pixels, so a wrong picture under the
            // right name would be noticed.
            using var stored = Picture.DecodePng(Convert.FromBase64String(tree.icons[i].graphic))!;
            Assert.Equal(stored.GetPixels32(), _store.UserIcons[i].Picture.GetPixels32());
        }
        Assert.Same(_store.UserIcons[0], _store.GetIcon(_store.Userdata.games[0].icon));
        Assert.Equal(5, _store.GetIconReferenceCount(tree.icons[0].name)); // game 0, both first categories, their first segments
    }
}
