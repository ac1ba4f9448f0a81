/*
 * Gives the user data tests an IPlatform whose files are real and whose device, log and clock stay
 * in memory. The controller under test sees only the interfaces, while a test reaches the concrete
 * objects behind them to make writes fail, read the log or change the version. Disposing the
 * platform deletes its directory, so it must outlast whatever still uses the files.
 */
using Quillrun.Engine;

namespace Quillrun.Tests.UserDataStore;

/// <summary>A platform with real storage in a temporary directory, a recording log and a steerable app version.</summary>
public sealed class TestPlatform : IPlatform, IDisposable
{
    public TestPlatform(string version = "1.4.1") => Device = new StubDevice { Version = version };

    public DirectoryStorage Files { get; } = new();
    public ListLog Lines { get; } = new();
    public StubDevice Device { get; }

    /// <summary>
    /// Implemented explicitly so that the public Device keeps its concrete type, whose Version can
    /// be set.
    /// </summary>
    IDevice IPlatform.Device => Device;
    public IStorage Storage => Files;
    public ILog Log => Lines;
    public IClock Clock { get; } = new ManualClock();
    /// <summary>
    /// These services throw on access, so a test that reaches one fails at once instead of running
    /// on a null.
    /// </summary>
    public ITextAssets TextAssets => throw new NotSupportedException();
    public IHttp Http => throw new NotSupportedException();
    public IGallery Gallery => throw new NotSupportedException();

    public void Dispose() => Files.Dispose();
}

public sealed class ListLog : ILog
{
    public List<string> Lines { get; } = new();
    public void Write(string line) => Lines.Add(line);
}

/// <summary>Only the version matters to the user data; the rest does nothing.</summary>
public sealed class StubDevice : IDevice
{
    public string Version { get; set; } = "";
    public string LanguageEnglishName => "English";
    public DeviceOrientation Orientation => DeviceOrientation.Portrait;
    public bool AutorotateToPortrait { get; set; }
    public bool AutorotateToPortraitUpsideDown { get; set; }
    public bool AutorotateToLandscapeLeft { get; set; }
    public bool AutorotateToLandscapeRight { get; set; }
    public bool SystemAllowsAutorotation() => true;
    public int SleepTimeout { get; set; }
    public bool TouchKeyboardSupported => false;
    public bool TouchKeyboardVisible => false;
    public string ProductName => "Quillrun";
    public string Clipboard { get; set; } = "";
    public void OpenUrl(string url) { }
    public void Quit() { }
    public void StartTextInput(Rect fieldInScreenPixels) { }
    public void StopTextInput() { }
}
