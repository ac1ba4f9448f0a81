/*
 * Starts the built app as a separate process and judges it from outside, by its screenshots,
 * window geometry, exit code, log and settings file. Start launches it with a temporary data
 * directory and, if asked, on another display. FirstWindow wraps one whole visit: start, measure,
 * let a callback act on the window, then quit by signal. The second test makes several visits with
 * the same directory, so each one sees what the last one saved.
 */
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
            // This picture must be taken before Escape is sent, as it has to show the alert; the
            // next one shows the window without it.
            using var shot = X11.Screenshot(window, Path.Combine(home, "app.png"));
            X11.Xdotool("key", "--window", window, "Escape");
            Thread.Sleep(300);
            using var closed = X11.Screenshot(window, Path.Combine(home, "closed.png"));

            // TERM asks the process to end. Exit code 0 below shows that the app handled the
            // signal and shut down by itself, since a process ended by the signal would report
            // another code.
            Process.Start("kill", ["-TERM", app.Id.ToString()]).WaitForExit();

            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(10)), "the app did not quit");
            Assert.Equal(0, app.ExitCode);
            Assert.Equal((540, 960), (shot.Width, shot.Height));
            // A first start: the welcome alert's panel sits in the middle of the window.
            Assert.Equal(Theme.Panel.ToSKColor(), shot.GetPixel(270, 480));
            // The same pixel shows the background after Escape, so the alert is gone.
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

    [DisplayFact]
    public void On_a_1366_by_768_screen_the_window_fits_keeps_its_minimum_and_comes_back_where_it_was_left()
    {
        var home = Directory.CreateTempSubdirectory("quillrun-xdg-").FullName;
        // A separate X server fixes the screen size, whatever display the tests themselves run on.
        using var screen = new XServer(1366, 768);
        try
        {
            // The returned geometry was measured before the callback ran, so the checks after this
            // call are about the first placement, not about the shrunken and moved window.
            var (x, y, width, height) = FirstWindow(screen, home, "window-1366x768.png", (id, geometry) =>
            {
                // The minimum size is a hint that the window manager keeps.
                using (new WindowManager(screen.Display))
                {
                    // Asks for less than the minimum. The window manager has to be running for
                    // this, because the size hint has no effect unless something enforces it.
                    screen.Xdotool("windowsize", id, "200", "200");
                    Thread.Sleep(300);
                    var small = screen.Geometry(id);
                    Assert.Equal((WindowPlacement.MinWidth, WindowPlacement.MinHeight), (small.width, small.height));
                }
                // Moved once the window manager has gone. This place and the minimum size are what
                // the app saves when it quits, and the next visit expects them.
                screen.Xdotool("windowmove", id, "100", "50");
                Thread.Sleep(300);
                screen.Screenshot(Path.Combine(AppContext.BaseDirectory, "window-minimum-size.png"));
            });
            Assert.InRange(height, 600, 768);
            // Compares to two decimals, since whole pixels seldom give the exact ratio: 9/16 is
            // 0.5625 and counts as 0.56.
            Assert.Equal(9 / 16.0, width / (double)height, 2);
            Assert.True(x >= 0 && y >= 0 && x + width <= 1366 && y + height <= 768, $"window at {x},{y} {width}x{height}");

            var settings = Path.Combine(home, "Quillrun", "Quillrun", DesktopSettings.FileName);
            Assert.Contains("\"width\": 360", File.ReadAllText(settings));
            // The second start must open at the saved place, 100,50 with 360 by 480, instead of
            // working out a new one.
            Assert.Equal((100, 50, 360, 480), FirstWindow(screen, home, null, null));

            File.WriteAllText(settings, "{ not json");
            // With a broken settings file the window must get its first size again. The pattern
            // drops the position and always matches, so the default branch is there just to
            // complete the expression.
            Assert.Equal((width, height), FirstWindow(screen, home, null, null) is var (_, _, w, h) ? (w, h) : default);
            // Quitting has replaced the broken text with proper settings.
            Assert.Contains("\"window\"", File.ReadAllText(settings));
            Assert.Contains("desktop.json is unreadable", File.ReadAllText(Path.Combine(home, "Quillrun", "Quillrun", "quillrun.log")));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>Starts the app on <paramref name="screen"/>, reads where its window opened, lets <paramref name="act"/> work on it, and quits it.</summary>
    private static (int x, int y, int width, int height) FirstWindow(XServer screen, string home, string? shot,
        Action<string, (int x, int y, int width, int height)>? act)
    {
        using var app = Start(home, screen.Display);
        var id = screen.FindWindow("^Quillrun$");
        Thread.Sleep(500);
        // Read before the callback, so the result tells where the app itself put the window.
        var geometry = screen.Geometry(id);
        if (shot is not null) screen.Screenshot(Path.Combine(AppContext.BaseDirectory, shot));
        act?.Invoke(id, geometry);
        Process.Start("kill", ["-TERM", app.Id.ToString()]).WaitForExit();
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(10)), "the app did not quit");
        return geometry;
    }

    internal static Process Start(string dataHome, string? display = null)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to the host that runs the tests; without
        // it, dotnet is looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Quillrun.Desktop.dll") },
            RedirectStandardError = true,
        };
        start.Environment["XDG_DATA_HOME"] = dataHome;
        // Without a display argument the child inherits the one of the test process.
        if (display is not null) start.Environment["DISPLAY"] = display;
        var process = Process.Start(start)!;
        // The lines are thrown away but must be read: a redirected pipe that nobody empties fills
        // up and would block the app in the middle of a write.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }
}
