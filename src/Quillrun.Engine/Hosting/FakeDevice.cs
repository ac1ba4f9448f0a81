namespace Quillrun.Engine;

/// <summary>A device that tests steer: every property is settable and every request is recorded.</summary>
public sealed class FakeDevice : IDevice
{
    private readonly List<string> _openedUrls = new();

    public string LanguageEnglishName { get; set; } = "English";
    public DeviceOrientation Orientation { get; set; } = DeviceOrientation.Portrait;

    public bool AutorotateToPortrait { get; set; } = true;
    public bool AutorotateToPortraitUpsideDown { get; set; } = true;
    public bool AutorotateToLandscapeLeft { get; set; } = true;
    public bool AutorotateToLandscapeRight { get; set; } = true;

    /// <summary>The answer of <see cref="SystemAllowsAutorotation"/>, unless <see cref="AutorotationQueryError"/> is set.</summary>
    public bool SystemAutorotation { get; set; } = true;

    /// <summary>When set, <see cref="SystemAllowsAutorotation"/> throws it, as a platform without the query does.</summary>
    public Exception? AutorotationQueryError { get; set; }

    public bool SystemAllowsAutorotation() => AutorotationQueryError is { } e ? throw e : SystemAutorotation;

    public int SleepTimeout { get; set; } = Engine.SleepTimeout.SystemSetting;

    public bool TouchKeyboardSupported { get; set; }
    public bool TouchKeyboardVisible { get; set; }

    public string ProductName { get; set; } = "Quillrun";
    public string Version { get; set; } = "test";

    public string Clipboard { get; set; } = "";

    public IReadOnlyList<string> OpenedUrls => _openedUrls;
    public void OpenUrl(string url) => _openedUrls.Add(url);

    public int QuitRequests { get; private set; }
    public void Quit() => QuitRequests++;

    /// <summary>The field area of the running text input, or null while none runs.</summary>
    public Rect? TextInputArea { get; private set; }
    public bool TextInputActive => TextInputArea is not null;

    public void StartTextInput(Rect fieldInScreenPixels) => TextInputArea = fieldInScreenPixels;
    public void StopTextInput() => TextInputArea = null;
}
