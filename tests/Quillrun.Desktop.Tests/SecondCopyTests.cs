using System.Diagnostics;
using System.Text;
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

    /// <summary>The executable in its own process, its standard error kept for the test to read.</summary>
    private sealed class AppProcess : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _output = new();

        public AppProcess(string dataHome)
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Quillrun.Desktop.dll") },
                RedirectStandardError = true,
            };
            start.Environment["XDG_DATA_HOME"] = dataHome;
            _process = Process.Start(start)!;
            _process.ErrorDataReceived += (_, e) =>
            {
                lock (_output) _output.AppendLine(e.Data);
            };
            _process.BeginErrorReadLine();
        }

        public int Id => _process.Id;
        public int ExitCode => _process.ExitCode;

        public string Output
        {
            get { lock (_output) return _output.ToString(); }
        }

        public void WaitForLine(string text)
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (!Output.Contains(text))
            {
                if (DateTime.UtcNow > until || _process.HasExited) throw new TimeoutException($"no line with '{text}' in:\n{Output}");
                Thread.Sleep(50);
            }
        }

        public bool WaitForExit(TimeSpan wait) => _process.WaitForExit(wait);
        public void WaitForExit() => _process.WaitForExit();
        public void Kill() => _process.Kill();

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.Dispose();
        }
    }
}
