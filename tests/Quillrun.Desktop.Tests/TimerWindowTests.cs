using Quillrun.Desktop.Tests.Support;

namespace Quillrun.Desktop.Tests;

/// <summary>The timer of the real executable, driven by the keyboard through the X server.</summary>
[Collection("Window")]
public class TimerWindowTests
{
    private const double Frame = 1 / 60.0;

    [DisplayFact]
    public void Space_starts_and_finishes_a_run_and_the_kept_time_is_the_time_between_the_presses()
    {
        var home = Directory.CreateTempSubdirectory("quillrun-xdg-").FullName;
        try
        {
            var data = Path.Combine(home, "Quillrun", "Quillrun");
            Directory.CreateDirectory(data);
            File.WriteAllBytes(Path.Combine(data, "user.dat"), new UserDataWriter().Write(TimerData.OpenOn("All")));
            using var app = DesktopExecutableTests.Start(home);
            var window = X11.FindWindow("^Quillrun$");
            Thread.Sleep(500);
            // One xdotool run, so that the gap between the presses is its own sleep and not two process starts.
            // No delay after each key: xdotool otherwise waits 12 ms after every one.
            string[] down = ["keydown", "--delay", "0", "--window", window, "space"], up = ["keyup", "--delay", "0", "--window", window, "space"];
            X11.Xdotool([.. down, "sleep", "0.05", .. up, "sleep", "1.45", .. down, "sleep", "0.05", .. up, "sleep", "0.3", .. down, .. up]);
            var saved = TimerData.WaitForSavedRun(Path.Combine(data, "user.dat"));
            Quit(app);

            Assert.Equal(1, saved.runCount);
            Assert.InRange(saved.segments[0].pbSplitTime, 1.5 - Frame, 1.5 + Frame);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [DisplayFact]
    public void A_split_pressed_while_a_ten_thousand_segment_run_starts_keeps_the_time_of_its_press()
    {
        var home = Directory.CreateTempSubdirectory("quillrun-xdg-").FullName;
        try
        {
            var data = Path.Combine(home, "Quillrun", "Quillrun");
            Directory.CreateDirectory(data);
            var file = Path.Combine(data, "user.dat");
            File.WriteAllBytes(file, new UserDataWriter().Write(TimerData.OpenOn([.. Enumerable.Range(1, 10_000).Select(i => "Segment " + i)])));
            // A reset then saves the new best segment the split made, without asking.
            File.WriteAllText(Path.Combine(data, "desktop.json"), """{ "resetWithBests": "alwaysSave" }""");
            using var app = DesktopExecutableTests.Start(home);
            var window = X11.FindWindow("^Quillrun$");
            Thread.Sleep(1000);
            string[] down = ["keydown", "--delay", "0", "--window", window, "space"], up = ["keyup", "--delay", "0", "--window", window, "space"];
            // The split goes down 0.1 s after the start's release, while the run's first frame is still being made.
            X11.Xdotool([.. down, "sleep", "0.05", .. up, "sleep", "0.1", .. down, "sleep", "0.05", .. up, "sleep", "0.5", "key", "--window", window, "r"]);
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            var best = 0.0;
            while (best == 0 && DateTime.UtcNow < until)
            {
                Thread.Sleep(100);
                try { best = UserDataReader.Read(File.ReadAllBytes(file)).games[0].categories[0].segments[0].goldSegTime; }
                catch (IOException) { }
            }
            Quit(app);

            Assert.InRange(best, 0.15 - Frame, 0.15 + Frame);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static void Quit(System.Diagnostics.Process app)
    {
        System.Diagnostics.Process.Start("kill", ["-TERM", app.Id.ToString()]).WaitForExit();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(10)), "the app did not quit");
    }
}
