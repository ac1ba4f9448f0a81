/*
 * Checks that attempts written through HistoryStore can be found again after the store is closed
 * and reopened. Most tests write in an inner using block, build a fresh tree of user data and open
 * the same folder again, so that nothing can carry over in memory. Attach ties stored categories
 * to the tree, and Saved tells the store about renames, moves and deletions made since. The later
 * tests cover an interrupted run, a damaged file, a full disk and what a second connection can
 * read.
 */
using Quillrun.Tests.Support;
using static Quillrun.Tests.History.HistoryFixture;

namespace Quillrun.Tests.History;

/// <summary>The history on a real SQLite file: what survives closing, renames, moves, deletions and a phone file.</summary>
public class HistoryStoreTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each has a folder of its own.
    /// </summary>
    private readonly TempDirectory _dir = new();

    [Fact]
    public void Attempts_follow_a_category_through_a_rename_and_a_move_across_restarts()
    {
        var data = Tree(("Hollow", ["Any%", "100%"]), ("Vale", ["Glitchless"]));
        using (var store = Open(_dir.Path))
        {
            store.Attach(data);
            store.Record(data.Cat("Hollow", "Any%"), Day, AttemptEnd.Finished, 10, 20, 30);
            store.Record(data.Cat("Hollow", "Any%"), Day.AddHours(1), AttemptEnd.Reset, 11);
            // Kept in a variable because Cat looks up by name and would not find it after the
            // rename. The store follows this same object to its new name and game.
            var moved = data.Cat("Hollow", "Any%");
            moved.name = "Any% NMG";
            data.games[0].categories.Remove(moved);
            data.games[1].categories.Add(moved);
            store.Saved(data);
        }

        // These are new objects with the names as last saved, so Attach can match them by name
        // only.
        var read = Tree(("Hollow", ["100%"]), ("Vale", ["Glitchless", "Any% NMG"]));
        using var reopened = Open(_dir.Path);
        reopened.Attach(read);

        Assert.Equal([[10, 20, 30], [11]], SegmentsOf(reopened, read.Cat("Vale", "Any% NMG")));
        Assert.Equal([AttemptEnd.Finished, AttemptEnd.Reset], reopened.For(read.Cat("Vale", "Any% NMG")).Attempts.Select(a => a.End));
        Assert.Empty(reopened.For(read.Cat("Hollow", "100%")).Attempts);
    }

    [Fact]
    public void A_deleted_category_keeps_its_history_for_a_later_match_unless_the_user_deletes_it_too()
    {
        var data = Tree(("Hollow", ["Any%", "100%"]));
        using (var store = Open(_dir.Path))
        {
            store.Attach(data);
            store.Record(data.Cat("Hollow", "Any%"), Day, AttemptEnd.Finished, 10, 20, 30);
            store.Record(data.Cat("Hollow", "100%"), Day, AttemptEnd.Finished, 40, 50, 60);
            var any = data.Cat("Hollow", "Any%");
            var hundred = data.Cat("Hollow", "100%");
            data.games[0].categories.Clear();
            // Called before Saved, so that this history is removed outright. The other category is
            // merely missing from the tree, so its history stays, detached, and is the single one
            // left.
            store.DeleteWithRecord(hundred);
            store.Saved(data);
            Assert.False(store.Categories.Single().Attached);
        }

        var back = Tree(("Hollow", ["Any%", "100%"]));
        using var reopened = Open(_dir.Path);
        reopened.Attach(back);

        Assert.Equal([[10, 20, 30]], SegmentsOf(reopened, back.Cat("Hollow", "Any%")));
        Assert.Empty(reopened.For(back.Cat("Hollow", "100%")).Attempts);
    }

    [Fact]
    public void A_phone_file_copied_in_is_matched_by_game_and_category_name_and_what_it_lacks_is_kept()
    {
        var data = Tree(("Hollow", ["Any%", "100%"]), ("Vale", ["Glitchless"]));
        using (var store = Open(_dir.Path))
        {
            store.Attach(data);
            store.Record(data.Cat("Hollow", "100%"), Day, AttemptEnd.Finished, 40, 50, 60);
            store.Record(data.Cat("Vale", "Glitchless"), Day, AttemptEnd.Reset, 7);
        }

        // The phone's file: other order, another category, no "Vale".
        var phone = Tree(("Hollow", ["Low%", "100%", "Any%"]));
        using var reopened = Open(_dir.Path);
        reopened.Attach(phone);
        // Saving the new tree must not drop the history of games that it lacks, so "Vale" is still
        // there, but detached.
        reopened.Saved(phone);

        Assert.Equal([[40, 50, 60]], SegmentsOf(reopened, phone.Cat("Hollow", "100%")));
        Assert.Empty(reopened.For(phone.Cat("Hollow", "Low%")).Attempts);
        var kept = reopened.Categories.Single(c => c.Game == "Vale");
        Assert.False(kept.Attached);
        Assert.Equal([7.0], kept.Attempts.Single().SegmentTimes);
    }

    [Fact]
    public void A_run_under_way_when_the_store_closed_is_found_unfinished_with_its_segments_and_pauses()
    {
        var data = Tree(("Hollow", ["Any%"]));
        using (var store = Open(_dir.Path))
        {
            store.Attach(data);
            // The run clock starts two seconds before the attempt, as with a timer that begins
            // with an offset. End is not called, so closing the store leaves the attempt open.
            var run = store.Begin(data.Cat("Hollow", "Any%"), Day, Day.AddSeconds(-2));
            store.AddSegment(run, 12.5, 12.5);
            store.AddSegment(run, 0, 0);
            store.Pause(run, Day.AddSeconds(30));
            store.Resume(run, Day.AddSeconds(40));
            store.Pause(run, Day.AddSeconds(50));
        }

        using var reopened = Open(_dir.Path);
        // Unfinished runs can be read before Attach, with the game and category names taken from
        // the file.
        var lost = Assert.Single(reopened.Unfinished);

        Assert.Equal(("Hollow", "Any%"), (lost.Category!.Game, lost.Category.Name));
        Assert.Equal([12.5, 0], lost.SegmentTimes);
        // Only the closed pause, from 30 s to 40 s, is counted. The one opened at 50 s has no end
        // yet.
        Assert.Equal(10, lost.PauseSeconds, 3);
        // Paused at 50 s after the start, 10 s of it paused, 2 s ahead: the run time stands still at 42 s.
        Assert.Equal(42, lost.RunTimeAt(Day.AddHours(3)), 3);
    }

    [Fact]
    public void A_damaged_file_is_set_aside_and_the_history_starts_empty_in_a_new_file()
    {
        var path = _dir.File(HistoryStore.FileName);
        // A repeating byte pattern that lacks the SQLite header. Being computed, it can be
        // compared byte for byte with the file set aside.
        var garbage = Enumerable.Range(0, 8192).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, garbage);
        var data = Tree(("Hollow", ["Any%"]));

        using (var store = Open(_dir.Path))
        {
            Assert.NotNull(store.UnreadableFileName);
            Assert.Equal(garbage, File.ReadAllBytes(_dir.File(store.UnreadableFileName!)));
            store.Attach(data);
            Assert.Empty(store.For(data.Cat("Hollow", "Any%")).Attempts);
            store.Record(data.Cat("Hollow", "Any%"), Day, AttemptEnd.Finished, 1, 2, 3);
        }
        using var reopened = Open(_dir.Path);
        reopened.Attach(data);

        // The second start finds the new file readable, so the damage is reported only by the
        // start that met it.
        Assert.Null(reopened.UnreadableFileName);
        Assert.Single(reopened.For(data.Cat("Hollow", "Any%")).Attempts);
    }

    [Fact]
    public void A_disk_that_fills_up_is_reported_once_and_the_history_goes_on_in_memory()
    {
        using var folder = new FullDirectory(sizeKiB: 512);
        var failures = new List<string>();
        var data = Tree(("Hollow", ["Any%"]));
        using var store = Open(folder.Path, failures);
        store.Attach(data);
        // Flushed before the disk is filled, so that creating the file and attaching don't cause
        // the failure under test.
        store.Flush();
        FillUp(folder.Path);

        for (var i = 0; i < 5; i++) store.Record(data.Cat("Hollow", "Any%"), Day.AddMinutes(i), AttemptEnd.Finished, 1, 2, 3);
        // Each Record makes five changes, 25 in all. The flush lets pending writes be tried before
        // the failures are counted, and they must yield one report, not one per change.
        store.Flush();

        Assert.Single(failures);
        Assert.Equal(5, store.For(data.Cat("Hollow", "Any%")).Attempts.Count);
    }

    /// <summary>Takes whatever room is left (as root the folder is a tiny file system; otherwise it is made read-only).</summary>
    private static void FillUp(string dir)
    {
        // Root is not held back by permission bits, and Unix file modes can't be set on Windows,
        // so both use the filler file below.
        if (Environment.UserName != "root" && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            // The folder's mode only prevents new files. Existing ones need their own mode to
            // refuse writes.
            foreach (var f in Directory.GetFiles(dir)) File.SetUnixFileMode(f, UnixFileMode.UserRead);
            return;
        }
        using var filler = File.OpenWrite(Path.Combine(dir, "filler"));
        var block = new byte[4096];
        // The IOException of a full disk is what ends this loop.
        try { while (true) filler.Write(block); }
        catch (IOException) { }
    }

    [Fact]
    public void The_file_uses_a_write_ahead_log_and_holds_each_change_once_committed()
    {
        var data = Tree(("Hollow", ["Any%"]));
        using var store = Open(_dir.Path);
        store.Attach(data);
        var run = store.Begin(data.Cat("Hollow", "Any%"), Day, Day);
        store.AddSegment(run, 9.5, 9.5);
        store.Flush();

        // Another connection sees the split while the run is still under way.
        using var peer = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_dir.File(HistoryStore.FileName)};Mode=ReadOnly;Pooling=False");
        // The connection is read-only and unpooled, so it can't alter the file and disposing it
        // really closes it.
        peer.Open();
        using var mode = peer.CreateCommand();
        mode.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", mode.ExecuteScalar());
        using var split = peer.CreateCommand();
        split.CommandText = "SELECT time FROM segments";
        // Only one segment has been added, so the first row is the 9.5 written above.
        Assert.Equal(9.5, split.ExecuteScalar());
    }
}
