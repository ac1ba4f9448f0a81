using System.Diagnostics;
using Quillrun.Desktop.Tests.Support;
using Quillrun;
using SkiaSharp;

namespace Quillrun.Desktop.Tests;

/// <summary>The executable as a user starts it: its own process, SDL's preference path, a clean exit.</summary>
[Collection("Window")]
public class DesktopExecutableTests
{
    [DisplayFact]
    public void The_app_opens_with_the_welcome_alert_that_Escape_closes_logs_to_its_data_directory_and_quits_cleanly_on_a_signal()
    {
        var home = Directory.CreateTempSubdirectory("quillrun-xdg-").FullName;
        try
        {
            using var app = Start(home);
            var window = X11.FindWindow("^Quillrun$");
            Thread.Sleep(300);
            using var shot = X11.Screenshot(window, Path.Combine(home, "app.png"));
            X11.Xdotool("key", "--window", window, "Escape");
            Thread.Sleep(300);
            using var closed = X11.Screenshot(window, Path.Combine(home, "closed.png"));

            Process.Start("kill", ["-TERM", app.Id.ToString()]).WaitForExit();

            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(10)), "the app did not quit");
            Assert.Equal(0, app.ExitCode);
            Assert.Equal((540, 960), (shot.Width, shot.Height));
            // A first start: the welcome alert's panel sits in the middle of the window.
            Assert.Equal(new SKColor(0x1B, 0x20, 0x26), shot.GetPixel(270, 480));
            Assert.Equal(Theme.Background.ToSKColor(), closed.GetPixel(270, 480));
            var log = File.ReadAllText(Path.Combine(home, "Quillrun", "Quillrun", "quillrun.log"));
            Assert.Contains($"data in {Path.Combine(home, "Quillrun", "Quillrun")}", log);
            Assert.Contains(" quit after ", log);
            Assert.Contains("created new userdata", log);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static Process Start(string dataHome)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Quillrun.Desktop.dll") },
            RedirectStandardError = true,
        };
        start.Environment["XDG_DATA_HOME"] = dataHome;
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }
}
