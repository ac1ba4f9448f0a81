/*
 * Drives a UserDataController over real files in a temporary directory and checks the file, the
 * tree in memory, the log and the flags after each call. xUnit makes a new instance of the class
 * for each case, so each starts with an empty directory and a controller that has had Init but not
 * Load. WriteFile and ReadFile go round the controller, so tests can prepare and inspect the file
 * without touching its state. Files.Replacements tells how many saves reached the file, and the
 * failure properties of Files make a chosen storage step throw.
 */
using Quillrun.Engine;
using System.Text.RegularExpressions;

namespace Quillrun.Tests.UserDataStore;

public sealed class UserDataControllerTests : IDisposable
{
    /// <summary>
    /// Without an argument the platform reports QuillrunApp.Version. The tests write that version
    /// as "1.4.1", so those literals have to change along with it.
    /// </summary>
    private readonly StorePlatform _platform = new();
    private readonly UserDataController _controller = new();

    public UserDataControllerTests() => _controller.Init(_platform);

    public void Dispose() => _platform.Dispose();

    private DirectoryStorage Files => _platform.Files;
    /// <summary>
    /// A copy taken at each use, so it holds the lines up to that moment and allows indexes such as
    /// Log[^1] and ranges such as Log[1..].
    /// </summary>
    private string[] Log => _platform.Log.Lines.ToArray();
    private string FilePath => Files.PathOf("user.dat");

    /// <summary>
    /// Writes straight to the disk, so it does not count in Files.Replacements.
    /// </summary>
    private void WriteFile(UserData tree) => File.WriteAllBytes(FilePath, new UserDataWriter().Write(tree).ToArray());
    private UserData ReadFile() => UserDataReader.Read(File.ReadAllBytes(FilePath));

    /// <summary>
    /// Changes the tree it is given and returns the same object, so pass a tree that nothing else
    /// still needs.
    /// </summary>
    private static UserData Stamped(UserData tree, string version)
    {
        tree.version = version;
        return tree;
    }

    [Fact]
    public void A_first_start_writes_a_new_tree_at_once()
    {
        _controller.Load();

        TreeAssert.Same(Stamped(new UserData(), "1.4.1"), ReadFile());
        TreeAssert.Same(ReadFile(), _controller.Userdata);
        Assert.True(_controller.ShowWelcomeDialog);
        Assert.False(_controller.ShowUpdateDialog);
        // The save is logged before the creation: the new tree is reported only once it has been
        // written.
        Assert.Equal(["saved userdata", "created new userdata"], Log);
    }

    [Fact]
    public void A_file_of_the_running_version_loads_without_a_write()
    {
        WriteFile(Stamped(SampleTrees.Rich(), "1.4.1"));

        _controller.Load();

        TreeAssert.Same(Stamped(SampleTrees.Rich(), "1.4.1"), _controller.Userdata);
        // WriteFile does not count, so zero means that Load itself left the file alone.
        Assert.Equal(0, Files.Replacements);
        Assert.False(_controller.ShowUpdateDialog || _controller.ShowWelcomeDialog);
        Assert.Equal(["loaded userdata"], Log);
    }

    /// <summary>
    /// Stored version, running version, and the change expected besides the new version stamp.
    /// Steps do not add up: from 1.0.0 to 1.4.1 the settings are reset, yet the offsets are not
    /// negated. A step can also apply on the way down, as from 1.4.1 to 1.3.1, and an empty stored
    /// version changes nothing but the stamp.
    /// </summary>
    public static TheoryData<string, string, Action<UserData>> UpdateSteps => new()
    {
        { "1.0.0", "1.4.1", ResetSettings },
        { "1.0.0", "1.3.1", ResetSettings },
        { "1.2.0", "1.3.1", d => d.heightOverride = 0 },
        { "1.4.1", "1.3.1", d => d.heightOverride = 0 },
        { "1.3.1", "1.4.0", NegateOffsets },
        { "1.3.1", "1.4.1", _ => { } },
        { "1.4.0", "1.4.1", _ => { } },
        { "", "1.4.1", _ => { } },
    };

    /// <summary>
    /// Rich holds a different value in each of these fields, so a reset that misses one shows up.
    /// The fields not named here, such as hasSeenScreenlockWarning and the last positions, must
    /// come through unchanged.
    /// </summary>
    private static void ResetSettings(UserData d)
    {
        (d.disableScreenlock, d.timerPrecision, d.timerFormat, d.widthOverride) = (true, 1, 0, 0);
        (d.heightOverride, d.spioPrompt, d.language) = (1, 1, "");
    }

    /// <summary>
    /// Rich has offsets of -1.25 and 3.5, which become 1.25 and -3.5, so both signs are covered.
    /// </summary>
    private static void NegateOffsets(UserData d)
    {
        foreach (var cat in d.games.SelectMany(g => g.categories)) cat.startOffset = -cat.startOffset;
    }

    [Theory]
    [MemberData(nameof(UpdateSteps))]
    public void AFileOfAnotherVersionTakesTheFirstUpdateStepThatApplies(string stored, string running, Action<UserData> step)
    {
        // Must come before Load, which compares the stored version with the device's.
        _platform.Device.Version = running;
        WriteFile(Stamped(SampleTrees.Rich(), stored));
        // A second tree built from scratch, to which the expected step is applied by hand; the
        // controller never sees it.
        var expected = Stamped(SampleTrees.Rich(), running);
        step(expected);

        _controller.Load();

        TreeAssert.Same(expected, _controller.Userdata);
        // The updated tree has to be in the file as well as in memory, or the next start would
        // apply the step again.
        TreeAssert.Same(expected, ReadFile());
        Assert.True(_controller.ShowUpdateDialog);
        Assert.Equal(["loaded userdata", $"updating from version {stored} to {running}", "saved userdata"], Log);
    }

    /// <summary>
    /// Property, field in the file, and a value that must differ from the one in a new tree, or
    /// setting it would cause no write. Property and field are listed separately because their
    /// spellings do not always match beyond the first letter: ScreenLock in one, Screenlock in the
    /// other.
    /// </summary>
    public static TheoryData<string, string, object> Settings => new()
    {
        { nameof(UserDataController.HasSeenScreenLockWarning), nameof(UserData.hasSeenScreenlockWarning), true },
        { nameof(UserDataController.DisableScreenlock), nameof(UserData.disableScreenlock), false },
        { nameof(UserDataController.TimerPrecision), nameof(UserData.timerPrecision), 3 },
        { nameof(UserDataController.TimerFormat), nameof(UserData.timerFormat), 1 },
        { nameof(UserDataController.WidthOverride), nameof(UserData.widthOverride), 2 },
        { nameof(UserDataController.HeightOverride), nameof(UserData.heightOverride), 4 },
        { nameof(UserDataController.SpioPrompt), nameof(UserData.spioPrompt), 0 },
        { nameof(UserDataController.Language), nameof(UserData.language), "French" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void ASettingWritesTheFileOnlyWhenItChanges(string setting, string member, object changed)
    {
        _controller.Load();
        var property = typeof(UserDataController).GetProperty(setting)!;
        var field = typeof(UserData).GetField(member)!;

        // Writes back the value just read. The count stays at 1, which is the save made by Load
        // for the missing file.
        property.SetValue(_controller, property.GetValue(_controller));
        Assert.Equal(1, Files.Replacements);

        property.SetValue(_controller, changed);
        Assert.Equal(2, Files.Replacements);
        // Read from the disk, so this shows that the setter changed the right field and not merely
        // that the property remembers its value.
        Assert.Equal(changed, field.GetValue(ReadFile()));
        Assert.Equal(changed, property.GetValue(_controller));

        // Equal by value is no change, even as another text object.
        property.SetValue(_controller, changed is string s ? new string(s.AsSpan()) : changed);
        Assert.Equal(2, Files.Replacements);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLastPositionsAreWrittenEvenWhenUnchanged(bool game)
    {
        // Load finds no file and makes the first replacement; the two calls below must bring the
        // count to 2 and then 3, with no write spared.
        _controller.Load();
        Action<int> setLast = game ? _controller.SetLastGameIndex : _controller.SetLastCatIndex;

        setLast(-1);
        Assert.Equal(2, Files.Replacements);
        setLast(2);
        Assert.Equal(3, Files.Replacements);
        Assert.Equal(2, game ? ReadFile().lastGameIndex : ReadFile().lastCatIndex);
    }

    /// <summary>
    /// Stored game and category, then what is handed out, with -1 for none. A game index of 3 is
    /// just past the end of three games, and takes the category down with it although 0 looks
    /// valid. A bad category leaves the game standing: (1, 2) gives (1, -1), and (2, 0) gives (2,
    /// -1) because the third game has no categories.
    /// </summary>
    [Theory]
    [InlineData(5, 0, -1, -1)]
    [InlineData(3, 0, -1, -1)]
    [InlineData(-1, 0, -1, -1)]
    [InlineData(1, 7, 1, -1)]
    [InlineData(1, 2, 1, -1)]
    [InlineData(1, -1, 1, -1)]
    [InlineData(1, 1, 1, 1)]
    [InlineData(2, 0, 2, -1)]
    public void TheLastPositionsArePassedOnOnlyWhileTheyPointIntoTheLists(int lastGame, int lastCat, int game, int cat)
    {
        // Three games; the second has two categories, the third none.
        _controller.Userdata.games.AddRange([new UserDataGame(), new UserDataGame { categories = { new(), new() } }, new UserDataGame()]);
        (_controller.Userdata.lastGameIndex, _controller.Userdata.lastCatIndex) = (lastGame, lastCat);

        // Works on the tree in memory alone, so no Load is needed.
        _controller.GetLastGameAndCat(out var gotGame, out var gotCat);

        Assert.Equal((game, cat), (gotGame, gotCat));
    }

    [Fact]
    public void Clear_deletes_the_file_and_starts_over_with_a_new_one()
    {
        WriteFile(Stamped(SampleTrees.Rich(), "1.4.1"));
        _controller.Load();

        _controller.Clear();

        TreeAssert.Same(Stamped(new UserData(), "1.4.1"), _controller.Userdata);
        TreeAssert.Same(_controller.Userdata, ReadFile());
        Assert.True(_controller.ShowWelcomeDialog);
        // The deletion comes first; what follows is the same pair of lines as on a first start, so
        // Clear ends in the state of a new installation.
        Assert.Equal(["loaded userdata", "deleted userdata", "saved userdata", "created new userdata"], Log);
    }

    [Fact]
    public void Clear_without_a_file_changes_nothing()
    {
        _controller.Userdata.games.Add(new UserDataGame { name = "kept" });

        // Load has not run, so there is no file. Clear then leaves even the tree in memory as it
        // was, and logs nothing.
        _controller.Clear();

        Assert.Equal("kept", Assert.Single(_controller.Userdata.games).name);
        Assert.False(File.Exists(FilePath));
        Assert.Empty(Log);
    }

    [Fact]
    public void Loading_again_drops_changes_that_were_not_saved()
    {
        _controller.Load();
        _controller.Userdata.games.Add(new UserDataGame());
        _controller.Userdata.icons.Add(new UserDataIcon { name = "new" });

        // The file from the first Load holds an empty tree. The second Load has to put that tree
        // in place of the changed one, not merge the two.
        _controller.Load();

        Assert.Empty(_controller.Userdata.games);
        Assert.Empty(_controller.Userdata.icons);
    }

    /// <summary>
    /// The first text chooses the storage step that throws: "write" while the bytes go out,
    /// "rename" when the finished temporary file should take the place of the old one.
    /// </summary>
    public static TheoryData<string, Exception> WriteFailures => new()
    {
        { "write", new IOException("No space left on device") },
        { "write", new UnauthorizedAccessException("Access to the path is denied.") },
        // What a per-process file-size limit (ulimit -f) makes of the write.
        { "write", new ArgumentOutOfRangeException("count", "File too large") },
        { "rename", new IOException("Read-only file system") },
        { "rename", new UnauthorizedAccessException("Access to the path is denied.") },
    };

    [Theory]
    [MemberData(nameof(WriteFailures))]
    public void A_save_that_fails_keeps_the_previous_file_and_the_tree_and_leaves_no_temporary_file(string step, Exception failure)
    {
        WriteFile(Stamped(SampleTrees.Rich(), "1.4.1"));
        // Taken before Load, so the comparison after the failed save covers the load as well.
        var before = File.ReadAllBytes(FilePath);
        _controller.Load();
        _controller.Userdata.games.Add(new UserDataGame { name = "unsaved" });
        string? reported = null;
        _controller.SaveFailed += reason => reported = reason;
        if (step == "write") Files.WriteFailure = failure;
        else Files.RenameFailure = failure;
        // Half the old length puts a write failure in the middle of the data, when a partly
        // written temporary file may already exist.
        Files.FailAfterBytes = before.Length / 2;

        _controller.Save();

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        // Lists the whole directory: the lock file stays while the controller holds the folder,
        // and a leftover temporary file would appear as a third name.
        Assert.Equal(["user.dat", "user.dat.lock"], Directory.GetFiles(Files.DataDirectory).Select(Path.GetFileName).Order());
        Assert.Equal("unsaved", _controller.Userdata.games[^1].name);
        Assert.True(_controller.LastSaveFailed);
        Assert.Contains(failure.Message, reported);
        // The event and the log carry the same reason, so what the user is told can be found again
        // in the log.
        Assert.Equal($"failed to save userdata: {reported}", Log[^1]);

        // With storage working again, a plain Save is enough: the change was still in memory, and
        // success takes LastSaveFailed back.
        Files.WriteFailure = Files.RenameFailure = null;
        _controller.Save();
        Assert.False(_controller.LastSaveFailed);
        Assert.Equal("unsaved", ReadFile().games[^1].name);
    }

    public static TheoryData<Exception> ReadFailures => new()
    {
        new OutOfMemoryException(),
        new NullReferenceException(), // no filter names it; a load must survive it all the same
    };

    [Theory]
    [MemberData(nameof(ReadFailures))]
    public void Whatever_stops_a_load_the_file_is_set_aside_and_never_written_over(Exception failure)
    {
        WriteFile(Stamped(SampleTrees.Rich(), "1.4.1"));
        var before = File.ReadAllBytes(FilePath);
        // Load meets this exception instead of the file's bytes, although the file on the disk is
        // in order.
        Files.ReadFailure = failure;

        _controller.Load();
        Files.ReadFailure = null;
        // A changed setting causes a save, the very moment at which a file that was not set aside
        // would be lost.
        _controller.TimerFormat = 1;

        var kept = _controller.UnreadableFileName!;
        Assert.Equal(before, File.ReadAllBytes(Files.PathOf(kept)));
        Assert.Equal($"unreadable userdata kept as {kept}: {failure.Message}", Log[0]);
        Assert.Equal(1, ReadFile().timerFormat);
        // Rich has a timerFormat of 1 too, so it is the empty list that tells the new file from
        // the old one.
        Assert.Empty(ReadFile().games);
    }

    [Fact]
    public void A_file_longer_than_the_limit_is_refused_before_any_byte_is_read()
    {
        // The block closes the file before Load opens it. The L makes the sum a long, as SetLength
        // takes.
        using (var file = File.Create(FilePath)) file.SetLength(UserDataReader.MaxFileLength + 1L); // sparse: no disk used

        _controller.Load();

        Assert.Equal(0, Files.BytesRead);
        // Refusing the file does not discard it: it is set aside at its full length like other
        // unreadable files.
        Assert.Equal(UserDataReader.MaxFileLength + 1L, new FileInfo(Files.PathOf(_controller.UnreadableFileName!)).Length);
    }

    [Fact]
    public void Temporary_files_left_by_earlier_runs_are_removed_at_start_and_nothing_else()
    {
        WriteFile(Stamped(SampleTrees.Rich(), "1.4.1"));
        // The names to be removed: the data file's own name, ".tmp-" and 32 lower-case hexadecimal
        // digits.
        string[] stale = ["user.dat.tmp-0123456789abcdef0123456789abcdef", "user.dat.tmp-fedcba9876543210fedcba9876543210"];
        // Near misses that must stay: a suffix that is not hexadecimal, upper-case digits, another
        // data file's name, a file set aside earlier, no suffix at all, and an unrelated file.
        string[] others =
        [
            "user.dat.tmp-notours", "user.dat.tmp-0123456789ABCDEF0123456789ABCDEF", "other.dat.tmp-0123456789abcdef0123456789abcdef",
            "user.dat.unreadable-20261224-101010", "user.dat.tmp", "notes.txt",
        ];
        foreach (var name in stale.Concat(others)) File.WriteAllBytes(Files.PathOf(name), [1]);
        // A stale name one folder down, to show that the clean-up does not search subdirectories.
        var nested = Directory.CreateDirectory(Files.PathOf("sub")).FullName + "/" + stale[0];
        File.WriteAllBytes(nested, [1]);

        _controller.Load();

        // user.dat.lock joins the list because Load creates it.
        Assert.Equal(others.Append("user.dat").Append("user.dat.lock").Order(),
            Directory.GetFiles(Files.DataDirectory).Select(Path.GetFileName).Order());
        Assert.True(File.Exists(nested));
        Assert.Equal("loaded userdata", Log[^1]);
        Assert.Equal(2, Log.Count(l => l.StartsWith("removed user.dat.tmp-")));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_neither_reads_nor_writes_until_the_first_is_gone()
    {
        WriteFile(Stamped(SampleTrees.Rich(), "1.4.1"));
        // This load takes the lock on the folder and keeps it, which is what the second controller
        // runs into.
        _controller.Load();
        var before = File.ReadAllBytes(FilePath);
        using var secondStorage = new FileStorage(Files.DataDirectory);
        var second = new UserDataController();
        // The services passed as null are not touched by loading, saving or clearing. The second
        // controller has its own log and shares only the directory, the device and the clock.
        second.Init(new PlatformServices(_platform.Device, secondStorage, null!, null!, null!, new MemoryLog(), _platform.Clock));

        second.Load();
        Assert.True(second.HeldByAnotherCopy);
        // Without the lock the second controller holds an empty tree and not the first one's
        // games, so saving it would wipe them out. That is why Save and Clear below must leave the
        // file alone.
        Assert.Empty(second.Userdata.games);
        second.Userdata.games.Add(new UserDataGame { name = "lost" });
        second.Save();
        second.Clear();

        Assert.True(second.LastSaveFailed);
        Assert.Equal(before, File.ReadAllBytes(FilePath));

        Files.ReleaseLocks(); // as the system does when the first copy's process ends
        // Load tries for the lock again, so no new controller is needed. The tree it reads
        // replaces the one with the game "lost".
        second.Load();
        Assert.False(second.HeldByAnotherCopy);
        TreeAssert.Same(Stamped(SampleTrees.Rich(), "1.4.1"), second.Userdata);
    }

    /// <summary>
    /// Three stages of failure: a valid start that breaks off after 500 of more than 40,000 bytes,
    /// bytes of another format, and a well-formed file whose root is the wrong class.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "truncated", new UserDataWriter().Write(SampleTrees.Rich()).ToArray()[..500] },
        { "not NRBF", "{}"u8.ToArray() },
        { "root is a game", Twins.Serialize(new global::UserDataGame()) },
    };

    /// <summary>
    /// With DisableDiscoveryEnumeration the rows are made when the test runs, not when tests are
    /// listed, so the runner need not carry the byte arrays.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableFiles), DisableDiscoveryEnumeration = true)]
    public void AnUnreadableFileIsKeptBesideANewOne(string what, byte[] bad)
    {
        File.WriteAllBytes(FilePath, bad);

        _controller.Load();

        var kept = _controller.UnreadableFileName!;
        // Eight digits for the date and six for the time: the stamp has a resolution of one
        // second, which is why a clash is tested below.
        Assert.Matches(new Regex(@"^user\.dat\.unreadable-\d{8}-\d{6}$"), kept);
        Assert.Equal(bad, File.ReadAllBytes(Files.PathOf(kept)));
        TreeAssert.Same(Stamped(new UserData(), "1.4.1"), ReadFile());
        Assert.True(_controller.ShowWelcomeDialog);
        Assert.StartsWith($"unreadable userdata kept as {kept}: ", Log[0]);
        // The bad file is set aside first, and only then is the new tree saved under the name it
        // has freed.
        Assert.Equal(["saved userdata", "created new userdata"], Log[1..]);

        // A second one within the same second gets a name of its own.
        File.WriteAllBytes(FilePath, bad);
        _controller.Load();
        Assert.NotEqual(kept, _controller.UnreadableFileName);
        Assert.True(File.Exists(Files.PathOf(kept)), what);
        Assert.Equal(bad, File.ReadAllBytes(Files.PathOf(_controller.UnreadableFileName!)));
    }

    [Fact]
    public void An_unreadable_file_that_cannot_be_kept_is_not_written_over()
    {
        File.WriteAllBytes(FilePath, "{}"u8.ToArray());
        // Makes the step that sets the file aside fail, so the bad file has to stay under the data
        // file's own name.
        Files.MoveFailure = new IOException("Read-only file system");

        _controller.Load();

        Assert.Equal("{}"u8.ToArray(), File.ReadAllBytes(FilePath));
        Assert.Equal(0, Files.Replacements);
        Assert.Null(_controller.UnreadableFileName);
        // Compared with a tree that has no version stamp: Load stops before the steps that stamp
        // and save a new tree, and the single log line below confirms it.
        TreeAssert.Same(new UserData(), _controller.Userdata);
        Assert.StartsWith("could not keep unreadable userdata", Assert.Single(Log));

        // Opening a game writes the file; it must fail loudly rather than replace what could not be kept.
        string? reported = null;
        _controller.SaveFailed += reason => reported = reason;
        _controller.SetLastGameIndex(0);

        // The refusal outlasts Load: later saves fail too, for as long as the file that could not
        // be kept is in the way.
        Assert.Equal("{}"u8.ToArray(), File.ReadAllBytes(FilePath));
        Assert.True(_controller.LastSaveFailed);
        Assert.NotNull(reported);
    }
}
