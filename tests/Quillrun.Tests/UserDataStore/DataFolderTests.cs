/*
 * Loads and saves user.dat through a UserDataController in folders that are awkward to use, then
 * checks both what the controller reports and what is left on disk. A test first prepares the
 * folder or switches on a failure, then calls Load and, where it matters, triggers a save through
 * Save or SetLastGameIndex. Trees seeded as normal files carry the current version, because Load
 * saves a tree of no version at once and would itself touch the file. A second start is played by
 * another controller over the same folder.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.UserDataSchema;

namespace Quillrun.Tests.UserDataStore;

/// <summary>The data folder as people's machines leave it: pipes, links, other owners, stray lock files.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly StorePlatform _platform = new();
    private readonly UserDataController _controller = new();

    public DataFolderTests() => _controller.Init(_platform);

    public void Dispose() => _platform.Dispose();

    private DirectoryStorage Files => _platform.Files;
    private string FilePath => Files.PathOf("user.dat");
    /// <summary>
    /// Lists folders as well as files, sorted, so that an exact comparison also catches a leftover
    /// temporary file or a copy set aside under another name.
    /// </summary>
    private string[] Names => Directory.GetFileSystemEntries(Files.DataDirectory).Select(Path.GetFileName).Order().ToArray()!;

    private void WriteFile(UserData tree)
    {
        tree.version = QuillrunApp.Version;
        File.WriteAllBytes(FilePath, new UserDataWriter().Write(tree).ToArray());
    }

    [Fact]
    public void A_pipe_at_user_dat_is_reported_as_not_a_file_never_opened_and_never_saved_over()
    {
        Fifo.Make(FilePath);

        // Opening a pipe for reading blocks until someone writes to it, so a controller that
        // opened this one would hang; the time limit turns that into a failure.
        Fifo.WithinSeconds(10, () =>
        {
            _controller.Load();
            // Setting the index saves, which makes it the shortest way to show that a save is
            // refused as well.
            _controller.SetLastGameIndex(0);
            return 0;
        });

        Assert.Equal(KeptInPlaceReason.NotAFile, _controller.KeptInPlace);
        Assert.True(_controller.LastSaveFailed);
        Assert.Equal("a pipe", RegularFile.Kind(FilePath));
        Assert.Equal(["user.dat", "user.dat.lock"], Names);
    }

    [Fact]
    public void A_file_the_app_may_not_read_is_said_so_left_where_it_is_and_never_saved_over()
    {
        WriteFile(SampleTrees.Rich());
        var before = File.ReadAllBytes(FilePath);
        OtherUser.Share(Files.DataDirectory);
        OtherUser.KeepOut(FilePath);

        OtherUser.Run(() =>
        {
            _controller.Load();
            _controller.SetLastGameIndex(0);
        });

        Assert.Equal(KeptInPlaceReason.NoPermission, _controller.KeptInPlace);
        // No name here means that the file was not set aside: lack of permission says nothing
        // about its contents, so it must stay under its own name.
        Assert.Null(_controller.UnreadableFileName);
        Assert.True(_controller.LastSaveFailed);
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal(["user.dat", "user.dat.lock"], Names);
    }

    /// <summary>
    /// The strings are both the test names and the switch in the body: the first makes a folder at
    /// the lock's path, and the other takes the else branch.
    /// </summary>
    public static TheoryData<string> UnopenableLocks => new() { "a folder of that name", "a lock file of another user" };

    [Theory]
    [MemberData(nameof(UnopenableLocks))]
    public void A_lock_that_cannot_be_opened_in_a_writable_folder_keeps_this_copy_off_the_folder(string what)
    {
        WriteFile(SampleTrees.Rich());
        var before = File.ReadAllBytes(FilePath);
        var lockPath = Files.PathOf(DataFolderLock.FileName);
        OtherUser.Share(Files.DataDirectory);
        if (what == "a folder of that name") Directory.CreateDirectory(lockPath);
        else
        {
            File.WriteAllBytes(lockPath, []);
            OtherUser.KeepOut(lockPath);
        }

        OtherUser.Run(() =>
        {
            _controller.Load();
            // The added game makes the tree worth saving, so an unchanged file afterwards shows
            // that the save was held back and not merely empty of changes.
            _controller.Userdata.games.Add(new UserDataGame { name = "lost" });
            _controller.Save();
        });

        Assert.NotNull(_controller.LockProblem);
        Assert.True(_controller.KeepsOffDataFolder);
        Assert.False(_controller.HeldByAnotherCopy);
        // Only the added game is there, so Load started from an empty tree and did not take in the
        // games of the file it may not touch.
        Assert.Equal(["lost"], _controller.Userdata.games.Select(g => g.name));
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal(["user.dat", "user.dat.lock"], Names);
    }

    [Fact]
    public void Only_a_folder_that_cannot_be_written_runs_without_the_lock()
    {
        using var dir = new FullDirectory();
        // The seeding storage is disposed before the folder turns read-only, so its write succeeds
        // and it holds nothing when the storage under test opens the same folder.
        using (var seeded = new FileStorage(dir.Path))
            seeded.WriteAllBytes("user.dat", new UserDataWriter().Write(Stamped(SampleTrees.Rich())).ToArray());
        dir.MakeReadOnly();
        using var storage = new FileStorage(dir.Path);
        var log = new MemoryLog();
        var controller = new UserDataController();
        controller.Init(new PlatformServices(_platform.Device, storage, null!, null!, null!, log, _platform.Clock));

        controller.Load();

        // Unlike a lock that fails in a writable folder, this case still reads the file: nobody
        // can write here, so running without the lock cannot overwrite another copy's data.
        Assert.False(controller.KeepsOffDataFolder);
        Assert.Equal(SampleTrees.Rich().games.Count, controller.Userdata.games.Count);
        Assert.StartsWith("could not lock the data folder, which cannot be written", log.Lines[0]);
    }

    [Fact]
    public void A_linked_user_dat_stays_a_link_and_its_target_is_replaced_in_its_own_folder()
    {
        using var backup = new TempDirectory();
        var target = backup.File("user.dat");
        File.WriteAllBytes(target, new UserDataWriter().Write(Stamped(SampleTrees.Rich())).ToArray());
        File.CreateSymbolicLink(FilePath, target);

        _controller.Load();
        _controller.Userdata.games.Add(new UserDataGame { name = "kept in the backup" });
        _controller.Save();

        Assert.False(_controller.LastSaveFailed);
        // A rename onto the link's own path would have replaced the link with a plain file; the
        // unchanged LinkTarget rules that out.
        Assert.Equal(target, new FileInfo(FilePath).LinkTarget);
        Assert.Equal("kept in the backup", UserDataReader.Read(File.ReadAllBytes(target)).games[^1].name);
        // The target's folder holds neither a temporary file nor a lock; the lock lies beside the
        // link, as the next check shows.
        Assert.Equal(["user.dat"], Directory.GetFiles(backup.Path).Select(Path.GetFileName));
        Assert.Equal(["user.dat", "user.dat.lock"], Names);
    }

    [Fact]
    public void Three_hundred_thousand_segments_in_categories_of_ten_save_and_load_back()
    {
        // Short names make the most records per byte: before the budget was raised, the next start refused this file.
        var tree = new UserData();
        // 1,500 games of 20 categories of 10 segments make the 300,000 counted at the end.
        for (var g = 0; g < 1_500; g++)
        {
            var game = new UserDataGame { name = $"game {g}" };
            for (var c = 0; c < 20; c++)
                game.categories.Add(new UserDataCategory
                {
                    name = $"cat {c}",
                    srdcSubCatIds = new() { ["a"] = "b" },
                    segments = Segments(10),
                });
            tree.games.Add(game);
        }
        Files.FlushToDisk = false;
        // Load comes before the big tree is put in, since it sets Userdata itself and would
        // replace the tree.
        _controller.Load();
        _controller.Userdata = tree;

        _controller.Save();

        Assert.False(_controller.LastSaveFailed);
        using var storage = new FileStorage(Files.DataDirectory);
        var next = new UserDataController();
        next.Init(new PlatformServices(_platform.Device, storage, null!, null!, null!, new MemoryLog(), _platform.Clock));
        // Both controllers live in one process, so the first storage must let go of the lock
        // before the second can load as a later start would.
        Files.ReleaseLocks();
        next.Load();
        Assert.Null(next.UnreadableFileName);
        Assert.Equal(300_000, next.Userdata.games.Sum(g => g.categories.Sum(c => c.segments.Count)));
    }

    [Fact]
    public void A_small_file_that_loads_as_a_million_games_is_never_saved_as_one_the_next_start_would_set_aside()
    {
        const int games = 1 << 20;
        // One game is written in full as object 5, and the other 1,048,575 slots are references to
        // it of five bytes each. The file therefore stays near 5 MB while the loaded list has over
        // a million entries.
        var hostile = CraftedFiles.Games(size: games, length: games, w =>
        {
            w.WriteClassWithMembersAndTypes(5, NrbfClass.User(nameof(UserDataGame), LibraryId, ("name", NrbfType.String)));
            w.WriteObjectString(6, "g");
            for (var i = 1; i < games; i++) w.WriteMemberReference(5);
        });
        File.WriteAllBytes(FilePath, hostile);
        string? reported = null;
        _controller.SaveFailed += reason => reported = reason;

        _controller.Load(); // of no version: the update step saves at once

        Assert.Equal(games, _controller.Userdata.games.Count);
        Assert.Equal(SaveFailure.TooLarge, _controller.LastSaveFailure);
        Assert.NotNull(reported);
        Assert.Equal(hostile, File.ReadAllBytes(FilePath));
        // The refused save left the file as it was, so a second Load must accept it again and not
        // set it aside.
        _controller.Load();
        Assert.Null(_controller.UnreadableFileName);
        Assert.Equal(games, _controller.Userdata.games.Count);
    }

    public static TheoryData<Exception, SaveFailure> WriteFailures => new()
    {
        { new IOException("No space left on device"), SaveFailure.Write },
        { new OutOfMemoryException(), SaveFailure.OutOfMemory },
    };

    [Theory]
    [MemberData(nameof(WriteFailures))]
    public void A_failed_save_says_what_stopped_it(Exception failure, SaveFailure kind)
    {
        _controller.Load();
        // Set only after Load, so that the failure meets the save below. FailAfterBytes stays 0,
        // so the first write that carries any bytes throws.
        Files.WriteFailure = failure;

        _controller.SetLastGameIndex(0);

        Assert.Equal(kind, _controller.LastSaveFailure);
    }

    [Fact]
    public void A_load_that_runs_out_of_memory_says_so()
    {
        WriteFile(SampleTrees.Rich());
        Files.ReadFailure = new OutOfMemoryException();

        _controller.Load();

        Assert.True(_controller.UnreadableForLackOfMemory);
        // A file name is reported here, unlike in the case of missing permission, so both
        // properties are needed to tell the user what happened.
        Assert.NotNull(_controller.UnreadableFileName);
    }

    /// <summary>
    /// Changes the given tree and returns the same object, so it can stand inside an expression.
    /// </summary>
    private static UserData Stamped(UserData tree)
    {
        tree.version = QuillrunApp.Version;
        return tree;
    }

    /// <summary>Segments added one at a time, as the app adds them: the list's array grows to 16 slots for 10.</summary>
    private static List<UserDataSegment> Segments(int count)
    {
        // No capacity is given on purpose: the array grows 4, 8, 16, so ten segments leave six
        // empty slots to be written and read back.
        var list = new List<UserDataSegment>();
        for (var s = 0; s < count; s++) list.Add(new UserDataSegment { name = $"seg {s}", pbSplitTime = s, pbSegTime = 1, goldSegTime = 1 });
        return list;
    }
}
