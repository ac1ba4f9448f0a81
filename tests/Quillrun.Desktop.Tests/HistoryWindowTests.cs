/*
 * Plays five attempts into the real executable with timed key presses, takes pictures of each
 * comparison and of the statistics, and then checks the outcomes stored in the history database.
 * FiveAttempts does all of it, and the two tests differ only in the window size they pass. The
 * save and the window settings are written before the start, and the database is read once the app
 * has quit.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Quillrun.Desktop.Tests.Support;

namespace Quillrun.Desktop.Tests;

/// <summary>
/// Attempts timed in the real window fill the history; the comparisons and the statistics screen show it.
/// The pictures go to QUILLRUN_SCREENSHOTS when it is set (docs/screenshots to refresh them).
/// </summary>
[Collection("Window")]
public class HistoryWindowTests
{
    [DisplayFact]
    public void Five_attempts_fill_the_history_and_each_comparison_and_the_statistics_show_in_a_portrait_window() => FiveAttempts(540, 960);

    [DisplayFact]
    public void Five_attempts_fill_the_history_and_each_comparison_and_the_statistics_show_in_a_landscape_window() => FiveAttempts(1280, 720);

    private static void FiveAttempts(int width, int height)
    {
        var home = Directory.CreateTempSubdirectory("quillrun-xdg-").FullName;
        // Without the variable the pictures go under the temporary home and are deleted with it.
        var shots = Environment.GetEnvironmentVariable("QUILLRUN_SCREENSHOTS") ?? Path.Combine(home, "shots");
        Directory.CreateDirectory(shots);
        try
        {
            var data = Path.Combine(home, "Quillrun", "Quillrun");
            Directory.CreateDirectory(data);
            File.WriteAllBytes(Path.Combine(data, "user.dat"), new UserDataWriter().Write(TimerData.OpenOn("Cellar", "Bell Tower", "Lantern Keeper")));
            File.WriteAllText(Path.Combine(data, "desktop.json"), $$"""{ "window": { "x": 0, "y": 0, "width": {{width}}, "height": {{height}} } }""");
            using var app = DesktopExecutableTests.Start(home);
            var window = X11.FindWindow("^Quillrun$");
            Thread.Sleep(600);
            // Keys are sent to the timer's window by its id, so no focus has to be set first.
            void Keys(params string[] steps) => X11.Xdotool(["key", "--delay", "0", "--window", window, .. steps]);
            void Wait(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

            // Finished, reset after a split, finished, reset after two splits, and a last run paused after two splits for the pictures.
            double[][] runs = [[0.9, 1.1, 0.8], [0.7], [1.0, 0.9, 1.0], [0.8, 1.2], [0.75, 1.0]];
            for (var k = 0; k < runs.Length; k++)
            {
                Keys("space");
                // Each value is a segment's length, waited out before its press: [0.9, 1.1, 0.8]
                // splits at about 0.9 and 2.0 s and finishes at about 2.8 s.
                foreach (var t in runs[k])
                {
                    Wait(t);
                    Keys("space");
                }
                Wait(0.3);
                if (k == runs.Length - 1) break;
                // The save has three segments, so fewer than three times means an unfinished
                // attempt that needs a reset. A finished one is kept with one more press.
                if (runs[k].Length < 3)
                {
                    // A reset that asks about new bests is answered "discard"; without a question the keys do nothing.
                    Keys("r");
                    Wait(0.4);
                    Keys("Right", "Return");
                }
                else Keys("space");
                Wait(0.4);
            }
            Keys("p");
            Wait(0.4);
            // Each press of c moves on by one, so the file names fit only if the app starts at the
            // first kind and follows the order of this list.
            foreach (var kind in ComparisonTimes.All)
            {
                X11.Screenshot(window, Path.Combine(shots, $"comparison-{Name(kind)}-{width}x{height}.png"));
                Keys("c");
                Wait(0.4);
            }
            Keys("p");
            Wait(0.7);
            Keys("space"); // the fifth finished
            Wait(0.3);
            Keys("space"); // and saved
            Wait(0.5);
            Keys("i");
            Wait(1.0);
            X11.Screenshot(window, Path.Combine(shots, $"statistics-{width}x{height}.png"));
            Keys("End");
            Wait(0.6);
            X11.Screenshot(window, Path.Combine(shots, $"statistics-table-{width}x{height}.png"));
            Process.Start("kill", ["-TERM", app.Id.ToString()]).WaitForExit();
            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(10)), "the app did not quit");

            // 1 is a finished attempt and 2 a reset one, in the order of the runs above. The fifth
            // is 1 because it was resumed and finished after the pictures.
            Assert.Equal([1, 2, 1, 2, 1], Outcomes(Path.Combine(data, HistoryStore.FileName)));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static string Name(ComparisonKind kind) => kind.ToString().ToLowerInvariant();

    private static List<int> Outcomes(string db)
    {
        // Without pooling the file is let go when the connection is disposed, before the directory
        // is deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT outcome FROM attempts ORDER BY started";
        using var rows = command.ExecuteReader();
        var outcomes = new List<int>();
        while (rows.Read()) outcomes.Add(rows.GetInt32(0));
        return outcomes;
    }
}
