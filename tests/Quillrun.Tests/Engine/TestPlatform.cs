/*
 * Gives a player a host made of in-memory parts, so engine tests need no real clock, log file or
 * device. The concrete device, log and clock are public for the test to drive and inspect, while
 * the explicit IPlatform members hand the same instances to the engine. Storage, text assets, HTTP
 * and gallery throw, so code that reaches for them fails at that call.
 */
using Quillrun.Engine;

namespace Quillrun.Tests.Engine;

/// <summary>The smallest platform a player runs on: a manual clock, a collecting log and a device that records text input.</summary>
internal sealed class TestPlatform : IPlatform
{
    public TestDevice Device { get; } = new();
    public ListLog Log { get; } = new();
    public ManualClock Clock { get; } = new() { NowNanoseconds = 1_000_000_000 };

    IDevice IPlatform.Device => Device;
    ILog IPlatform.Log => Log;
    IClock IPlatform.Clock => Clock;
    public IStorage Storage => throw new NotSupportedException();
    public ITextAssets TextAssets => throw new NotSupportedException();
    public IHttp Http => throw new NotSupportedException();
    public IGallery Gallery => throw new NotSupportedException();
}

internal sealed class ListLog : ILog
{
    public List<string> Lines { get; } = new();
    public void Write(string line) => Lines.Add(line);
}

internal sealed class TestDevice : IDevice
{
    public string Clipboard { get; set; } = "";

    /// <summary>The field rectangle of each StartTextInput call, in window pixels.</summary>
    public List<Rect> TextInputStarts { get; } = new();
    public bool TextInputActive { get; private set; }

    /// <summary>
    /// Each call adds a rectangle, even when input is already active, so a test can count restarts.
    /// StopTextInput clears only the flag and leaves the recorded rectangles in place.
    /// </summary>
    public void StartTextInput(Rect fieldInScreenPixels)
    {
        TextInputStarts.Add(fieldInScreenPixels);
        TextInputActive = true;
    }

    public void StopTextInput() => TextInputActive = false;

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
    public string Version => "0";
    /// <summary>
    /// Does nothing, as does Quit, so code under test can't open a browser or end the test process.
    /// </summary>
    public void OpenUrl(string url) { }
    public void Quit() { }
}
