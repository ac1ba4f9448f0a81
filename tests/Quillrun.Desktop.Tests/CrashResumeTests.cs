/*
 * Kills the app with two of three segments done, starts it again on the same data directory and
 * checks that the run goes on. The saved tree is written first, so that both processes open on the
 * same category. Segment times are read straight from the history database after each process has
 * ended, and the clock is compared with wall time counted from the first key press. The log lines
 * of the app tell the test when to go on.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Quillrun.Desktop.Tests.Support;

namespace Quillrun.Desktop.Tests;

/// <summary>The real executable killed in the middle of a run, and started again on its data.</summary>
[Collection("Window")]
public class CrashResumeTests
{
    [DisplayFact]
    public void A_run_killed_mid_way_is_offered_at_the_next_start_and_resumed_with_its_splits_and_its_clock_as_if_never_stopped()
    {
        var home = Directory.CreateTempSubdirectory("quillrun-xdg-").FullName;
        var data = Path.Combine(home, "Quillrun", "Quillrun");
        try
        {
            Directory.CreateDirectory(data);
            File.WriteAllBytes(Path.Combine(data, "user.dat"), new UserDataWriter().Write(Tree()).ToArray());
            var db = Path.Combine(data, HistoryStore.FileName);

            DateTime started;
            double[] before;
            using (var first = new AppProcess(home))
            {
                first.WaitForLine("loaded userdata");
                var window = X11.FindWindow("^Quillrun$");
                Thread.Sleep(500);
                // Taken just before the start press; each later wall time in this test is measured
                // from here.
                started = DateTime.UtcNow;
                // Three presses start the run, end segment A after about 1.2 s and end segment B
                // about 0.8 s later. C is still running when the process is killed.
                Key(window, "space");
                Thread.Sleep(1200);
                Key(window, "space");
                Thread.Sleep(800);
                Key(window, "space");
                first.WaitForLine("buttonDelayTime", count: 2);
                Thread.Sleep(300); // committed within 100 ms of each split
                first.Kill(); // SIGKILL: nothing of the app runs after this
                first.WaitForExit();
                // Outcome 0 is what an attempt that has not ended holds; after the resumed run the
                // same row must hold AttemptEnd.Finished.
                before = Segments(db, expectedOutcome: 0);
            }
            Assert.Equal(2, before.Length);
            // The bounds are wide around the 1.2 s and 0.8 s pauses because sending a key and
            // handling it take time as well.
            Assert.InRange(before[0], 0.9, 1.8);
            Assert.InRange(before[1], 0.5, 1.4);

            // Adds time in which no app runs. A clock that stopped at the kill would fall behind
            // by at least this much.
            Thread.Sleep(1500);
            using (var second = new AppProcess(home))
            {
                second.WaitForLine("loaded userdata");
                var window = X11.FindWindow("^Quillrun$");
                Thread.Sleep(800);
                Key(window, "Return"); // the offer's first answer: resume
                var line = second.WaitForLine("resumed a run lost in a crash at ");
                // Read after the log line has arrived, so it tends to be a little later than the
                // time the app logged. That is why the range below allows 1.5 s under it but just
                // 0.2 s over it.
                var resumedAt = (DateTime.UtcNow - started).TotalSeconds;
                // Takes the word after " at ": a line that goes on with "crash at 4.2 s" gives
                // 4.2. The invariant culture keeps the point a decimal sign on every machine.
                var runTime = double.Parse(line.Split(" at ")[1].Split(' ')[0], CultureInfo.InvariantCulture);
                // The clock went on through the time the app was dead: the run time is the time since the start press.
                Assert.InRange(runTime, resumedAt - 1.5, resumedAt + 0.2);
                Thread.Sleep(600);
                var finishedAt = (DateTime.UtcNow - started).TotalSeconds;
                Key(window, "space"); // finish
                Thread.Sleep(400);
                Key(window, "space"); // save
                Thread.Sleep(600);
                Process.Start("kill", ["-TERM", second.Id.ToString()]).WaitForExit();
                Assert.True(second.WaitForExit(TimeSpan.FromSeconds(10)), "the app did not quit");
                var after = Segments(db, expectedOutcome: (int)AttemptEnd.Finished);
                // Compared without tolerance: the two splits from before the kill must be kept as
                // stored and not be timed again.
                Assert.Equal(before, after[..2]);
                // The three segments together must cover the time from the start press to the
                // finish press, with the dead time inside segment C.
                Assert.InRange(after.Sum(), finishedAt - 1.0, finishedAt + 0.5);
            }
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// Both indices are 0 and so select the one game and its one category, whose three segments
    /// leave one to run after the two splits.
    /// </summary>
    private static UserData Tree() => new()
    {
        version = QuillrunApp.Version,
        hasSeenScreenlockWarning = true,
        lastGameIndex = 0,
        lastCatIndex = 0,
        games = [new UserDataGame { name = "Hollow", categories = [new UserDataCategory { name = "Any%", segments = [new() { name = "A" }, new() { name = "B" }, new() { name = "C" }] }] }],
    };

    private static void Key(string window, string key) => X11.Xdotool("key", "--window", window, key);

    /// <summary>The one attempt's segment times, read from the file as another program would.</summary>
    private static double[] Segments(string db, int expectedOutcome)
    {
        // Without pooling, disposing the connection really closes the file, so no handle is left
        // on it when the app starts again or the directory is deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        connection.Open();
        using var outcome = connection.CreateCommand();
        outcome.CommandText = "SELECT outcome FROM attempts";
        Assert.Equal(expectedOutcome, Convert.ToInt32(outcome.ExecuteScalar(), CultureInfo.InvariantCulture));
        using var times = connection.CreateCommand();
        // SQL promises no row order without ORDER BY, and the callers compare the times by
        // position.
        times.CommandText = "SELECT time FROM segments ORDER BY idx";
        using var rows = times.ExecuteReader();
        var list = new List<double>();
        while (rows.Read()) list.Add(rows.GetDouble(0));
        return list.ToArray();
    }
}
