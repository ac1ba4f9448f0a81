using System.Diagnostics;
using System.Globalization;
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Desktop.Tests.Support;

/// <summary>
/// The real executable in its own process and window, driven through the X server, beside a headless
/// copy of the app at the window's size that is given the same input. The copy says where a button is
/// on the screen and what the window should show; the real process is only seen through its window
/// and its files.
/// </summary>
public sealed class TwinnedApp : IDisposable
{
    public const int Width = 540, Height = 960;

    private readonly string _artefacts;
    private readonly Uri? _leaderboard;
    private readonly string _appFolder;
    private Process? _app;
    private int _shots;

    /// <param name="home">The real app's XDG data folder; its data lands in Quillrun/Quillrun below it.</param>
    /// <param name="artefacts">Where the screenshots of each step are kept.</param>
    /// <param name="leaderboard">Where both apps send their leaderboard requests; nowhere reachable when null.</param>
    public TwinnedApp(string home, string artefacts, Uri? leaderboard = null)
    {
        Home = home;
        _artefacts = artefacts;
        _leaderboard = leaderboard;
        Directory.CreateDirectory(artefacts);
        _appFolder = leaderboard is null ? AppContext.BaseDirectory : AppFolderAskingAt(leaderboard);
        TwinDirectory = Directory.CreateTempSubdirectory("quillrun-twin-").FullName;
        Start(TwinDirectory);
    }

    public string Home { get; }
    public string DataDirectory => Path.Combine(Home, "Quillrun", "Quillrun");
    public string TwinDirectory { get; private set; }
    public string Window { get; private set; } = "";
    public HeadlessHost Twin { get; private set; } = null!;

    /// <summary>A press and release on <paramref name="target"/> of the copy's scene, in both apps.</summary>
    public void Tap(SceneObject target)
    {
        var (x, y) = Pixel(target);
        X11.Xdotool("mousemove", "--window", Window, x, y, "click", "1");
        Twin.Tap(target);
        Settle();
    }

    /// <summary>Presses on <paramref name="target"/> longer than the hold time, and then lets <paramref name="choose"/> name where to release.</summary>
    public void HoldAndRelease(SceneObject target, int milliseconds, Func<SceneObject> choose, Action? whileHeld = null)
    {
        var (x, y) = Pixel(target);
        X11.Xdotool("mousemove", "--window", Window, x, y, "mousedown", "1", "sleep", (milliseconds / 1000.0).ToString("0.000", CultureInfo.InvariantCulture));
        Twin.PointerDown(target);
        Twin.Advance(TimeSpan.FromMilliseconds(milliseconds));
        var release = choose();
        var (rx, ry) = Pixel(release);
        X11.Xdotool("mousemove", "--window", Window, rx, ry);
        Twin.PointerMove(release);
        Settle();
        whileHeld?.Invoke();
        X11.Xdotool("mouseup", "1");
        Twin.PointerUp(release);
        Settle();
    }

    /// <summary>Text typed on the keyboard into the focused field.</summary>
    public void Type(string text)
    {
        X11.Xdotool("type", "--window", Window, text);
        Twin.Type(text);
        Settle();
    }

    /// <summary>A key press, named for xdotool and for the engine.</summary>
    public void Key(string xKey, Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        X11.Xdotool("key", "--window", Window, xKey);
        Twin.PressKey(key, modifiers);
        Settle();
    }

    /// <summary>
    /// Answers the desktop's file dialog that the real app opened (zenity's, which SDL falls back to
    /// without a desktop portal) with <paramref name="path"/>, typed into its location field.
    /// </summary>
    public void PickInFileDialog(string path)
    {
        X11.Xdotool("search", "--sync", "--onlyvisible", "--class", "zenity");
        // On a busy machine the dialog can be mapped before it takes keys: answer again until it has gone.
        for (var attempt = 1; VisibleDialog() is not null; attempt++)
        {
            if (attempt > 4) throw new TimeoutException("the file dialog did not take the picture's path");
            Thread.Sleep(500 * attempt);
            // The last answer may have closed it meanwhile.
            if (VisibleDialog() is not { } dialog) break;
            X11.Xdotool("windowfocus", "--sync", dialog);
            X11.Xdotool("key", "ctrl+l");
            X11.Xdotool("key", "ctrl+a");
            X11.Xdotool("type", "--delay", "20", path);
            Thread.Sleep(300);
            X11.Xdotool("key", "Return");
            // A loaded machine takes seconds to close it: it is answered again only when it stays open.
            for (var wait = 0; wait < 80 && VisibleDialog() is not null; wait++) Thread.Sleep(250);
        }
        Settle();
    }

    private static string? VisibleDialog()
    {
        var (_, ids) = X11.Run("xdotool", "search", "--onlyvisible", "--class", "zenity");
        return ids.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
    }

    /// <summary>Frames of the copy, in real time, until <paramref name="done"/> holds in it.</summary>
    public void WaitUntil(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("never happened: " + what);
            Wait(TimeSpan.FromMilliseconds(50));
        }
        Settle();
    }

    /// <summary>Lets the copy's clock catch up with the real one where the app waits on time.</summary>
    public void Wait(TimeSpan span)
    {
        Thread.Sleep(span);
        Twin.Advance(span);
    }

    /// <summary>
    /// Keeps the real window's and the copy's pictures of this step and returns the share of pixels
    /// in which they differ; with <paramref name="sameBelow"/>, the window is looked at again for a
    /// while until the share falls under it. With <paramref name="within"/>, only the pixels of that
    /// object count, so that a small part drawn wrong is not lost in the whole window.
    /// </summary>
    public double Shot(string step, bool parkPointer = true, double? sameBelow = null, SceneObject? within = null)
    {
        // The pointer would hover (and tint) whatever it rests on; the copy has no pointer.
        if (parkPointer) X11.Xdotool("mousemove", "1910", "1070");
        Thread.Sleep(200);
        var name = $"{++_shots:00}-{step}";
        var realPath = Path.Combine(_artefacts, name + ".png");
        var twinPath = Path.Combine(_artefacts, name + ".twin.png");
        Twin.Screenshot(twinPath);
        using var twin = SKBitmap.Decode(twinPath);
        var area = within is null ? new SKRectI(0, 0, twin.Width, twin.Height) : PixelArea(within);
        // A busy machine can leave the real window behind (a picture still being read off the loop, a closing
        // dialog over it): look again for a while before calling it different.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            using var real = X11.Screenshot(Window, realPath);
            var difference = Difference(real, twin, area);
            if (sameBelow is not { } limit || difference < limit || DateTime.UtcNow > until) return difference;
            Thread.Sleep(300);
        }
    }

    /// <summary>Quits the real app as the window's close does and starts it again, with a fresh copy on the real data.</summary>
    public void Restart()
    {
        Stop();
        Twin.Dispose();
        Directory.Delete(TwinDirectory, recursive: true);
        TwinDirectory = Directory.CreateTempSubdirectory("quillrun-twin-").FullName;
        foreach (var file in new[] { "user.dat" })
            File.Copy(Path.Combine(DataDirectory, file), Path.Combine(TwinDirectory, file));
        Start(TwinDirectory);
    }

    /// <summary>Ends the real app with the signal a desktop sends and returns its exit code.</summary>
    public int Stop()
    {
        if (_app is null) return 0;
        Process.Start("kill", ["-TERM", _app.Id.ToString()])!.WaitForExit();
        if (!_app.WaitForExit(TimeSpan.FromSeconds(10)))
        {
            _app.Kill();
            throw new TimeoutException("the app did not quit");
        }
        var code = _app.ExitCode;
        _app.Dispose();
        _app = null;
        return code;
    }

    public void Dispose()
    {
        try { Stop(); }
        finally
        {
            Twin.Dispose();
            Directory.Delete(TwinDirectory, recursive: true);
        }
    }

    private void Start(string twinData)
    {
        X11.Xdotool("mousemove", "1910", "1070");
        _app = Launch(_appFolder, Home);
        Window = X11.FindWindow("^Quillrun$");
        var size = X11.WindowSize(Window);
        if (size != (Width, Height)) throw new InvalidOperationException($"the window opened at {size}, not {Width}x{Height}");
        Twin = new HeadlessHost(QuillrunApp.BuildScene, twinData, "English", Width, Height, _leaderboard);
        Twin.Disposed += QuillrunApp.ClearInstances;
        Twin.Device.Version = QuillrunApp.Version;
        QuillrunApp.StartHeadless(Twin);
        Settle();
    }

    /// <summary>
    /// The executable's folder again, with its own copy of the assets whose leaderboard
    /// address is <paramref name="leaderboard"/>: the way a user points the app at another service.
    /// </summary>
    private string AppFolderAskingAt(Uri leaderboard)
    {
        var folder = Path.Combine(Home, "app");
        Directory.CreateDirectory(folder);
        // The host finds the app's folder from the real path of its assembly, so the files are copied;
        // the native libraries, the bulk of it, are linked.
        var built = new DirectoryInfo(AppContext.BaseDirectory);
        foreach (var file in built.EnumerateFiles()) file.CopyTo(Path.Combine(folder, file.Name));
        foreach (var dir in built.EnumerateDirectories().Where(d => d.Name != "Assets"))
            Directory.CreateSymbolicLink(Path.Combine(folder, dir.Name), dir.FullName);
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        foreach (var file in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(folder, "Assets", Path.GetRelativePath(assets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        File.WriteAllText(Path.Combine(folder, "Assets", "leaderboard.json"), $$"""{ "baseAddress": "{{leaderboard}}" }""");
        return folder;
    }

    private static Process Launch(string appFolder, string home)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            ArgumentList = { Path.Combine(appFolder, "Quillrun.Desktop.dll") },
            RedirectStandardError = true,
        };
        start.Environment["XDG_DATA_HOME"] = home;
        start.Environment["LC_ALL"] = "en_US.UTF-8";
        // A test display has no desktop portal; zenity is the dialog a test can type into.
        start.Environment["SDL_FILE_DIALOG_DRIVER"] = "zenity";
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    private (string x, string y) Pixel(SceneObject target)
    {
        var at = Twin.Player.LayoutToWindow(Twin.CentreOf(target));
        return ($"{at.X:0}", $"{at.Y:0}");
    }

    private SKRectI PixelArea(SceneObject target)
    {
        var rect = target.Transform.WorldRect;
        var min = Twin.Player.LayoutToWindow(new(rect.XMin, rect.YMax));
        var max = Twin.Player.LayoutToWindow(new(rect.XMax, rect.YMin));
        return SKRectI.Intersect(new SKRectI((int)min.X, (int)min.Y, (int)Math.Ceiling(max.X), (int)Math.Ceiling(max.Y)),
            new SKRectI(0, 0, Twin.Player.PixelWidth, Twin.Player.PixelHeight));
    }

    /// <summary>The real app answers input within a frame or two; a moment more covers a busy machine.</summary>
    private static void Settle() => Thread.Sleep(400);

    private static double Difference(SKBitmap real, SKBitmap twin, SKRectI area)
    {
        if ((real.Width, real.Height) != (twin.Width, twin.Height)) return 1;
        long differing = 0;
        for (var y = area.Top; y < area.Bottom; y++)
            for (var x = area.Left; x < area.Right; x++)
            {
                SKColor a = real.GetPixel(x, y), b = twin.GetPixel(x, y);
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 48) differing++;
            }
        return differing / (double)Math.Max(1, area.Width * area.Height);
    }
}
