using System.Diagnostics;
using Quillrun.Desktop.Tests.Support;

namespace Quillrun.Desktop.Tests;

/// <summary>Two copies of the executable on one data folder: the lock in the folder keeps the second off it.</summary>
[Collection("Window")]
public class SecondCopyTests
{
    [DisplayFact]
    public void A_second_copy_on_the_same_data_is_refused_touches_nothing_of_the_folder_and_starts_once_the_first_is_killed()
    {
        var home = Directory.CreateTempSubdirectory("quillrun-xdg-").FullName;
        var data = Path.Combine(home, "Quillrun", "Quillrun");
        try
        {
            using var first = Start(home);
            first.WaitForLine("created new userdata");
            var before = File.ReadAllBytes(Path.Combine(data, "user.dat"));
            var settings = Path.Combine(data, "desktop.json");
            File.WriteAllText(settings, """{ "window": { "x": 11, "y": 22, "width": 500, "height": 900 } }""");
            var settingsBefore = File.ReadAllBytes(settings);

            using (var second = Start(home))
            {
                second.WaitForLine("another copy of Quillrun holds the data folder");
                var (_, ids) = X11.Run("xdotool", "search", "--sync", "--onlyvisible", "--pid", second.Id.ToString());
                X11.Xdotool("key", "--window", ids.Split('\n')[0].Trim(), "Escape"); // the alert's only answer: quit
                Assert.True(second.WaitForExit(TimeSpan.FromSeconds(10)), "the second copy did not quit");
                Assert.Equal(0, second.ExitCode);
            }
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, "user.dat")));
            // The running copy's log is still its own (after a crash of it, that is what tells why), and its settings are untouched.
            Assert.False(File.Exists(Path.Combine(data, "quillrun-prev.log")));
            var log = File.ReadAllText(Path.Combine(data, "quillrun.log"));
            Assert.Contains("created new userdata", log);
            Assert.DoesNotContain("another copy", log);
            Assert.Equal(settingsBefore, File.ReadAllBytes(settings));

            first.Kill(); // SIGKILL: the lock is never released by the app itself
            first.WaitForExit();
            using var third = Start(home);
            third.WaitForLine("loaded userdata");
            Assert.DoesNotContain("another copy", third.Output);
            Process.Start("kill", ["-TERM", third.Id.ToString()]).WaitForExit();
            Assert.True(third.WaitForExit(TimeSpan.FromSeconds(10)), "the third copy did not quit");
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static AppProcess Start(string dataHome) => new(dataHome);
}
