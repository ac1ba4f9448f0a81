using System.Globalization;
using Quillrun.Engine;
using SDL;
using static SDL.SDL3;

namespace Quillrun.Desktop;

/// <summary>The desktop as a device: the window's shape is the orientation, the OS screen saver the sleep time-out.</summary>
internal sealed unsafe class SdlDevice : IDevice
{
    private readonly SDL_Window* _window;
    private readonly ILog _log;
    private int _sleepTimeout = Engine.SleepTimeout.SystemSetting;

    public SdlDevice(SDL_Window* window, string productName, string version, ILog log)
    {
        _window = window;
        _log = log;
        ProductName = productName;
        Version = version;
        LanguageEnglishName = DeviceLanguage.EnglishNameOf(CultureInfo.CurrentUICulture);
    }

    public string LanguageEnglishName { get; }
    public string ProductName { get; }
    public string Version { get; }

    public DeviceOrientation Orientation
    {
        get
        {
            int w, h;
            SDL_GetWindowSizeInPixels(_window, &w, &h);
            // Portrait only when taller than wide: a square window counts as landscape.
            return h > w ? DeviceOrientation.Portrait : DeviceOrientation.LandscapeLeft;
        }
    }

    // A desktop window does not rotate; the flags are kept so the app reads back what it set.
    public bool AutorotateToPortrait { get; set; } = true;
    public bool AutorotateToPortraitUpsideDown { get; set; } = true;
    public bool AutorotateToLandscapeLeft { get; set; } = true;
    public bool AutorotateToLandscapeRight { get; set; } = true;

    public bool SystemAllowsAutorotation() => true;

    /// <summary>Never-sleep holds off the screen saver; any other value gives the decision back to the OS.</summary>
    public int SleepTimeout
    {
        get => _sleepTimeout;
        set
        {
            _sleepTimeout = value;
            var ok = value == Engine.SleepTimeout.NeverSleep ? SDL_DisableScreenSaver() : SDL_EnableScreenSaver();
            if (!ok) _log.Write($"screen saver setting failed: {SDL_GetError()}");
        }
    }

    public bool TouchKeyboardSupported => false;
    public bool TouchKeyboardVisible => false;

    public string Clipboard
    {
        get => SDL_GetClipboardText() ?? "";
        set
        {
            if (!SDL_SetClipboardText(value ?? "")) _log.Write($"clipboard write failed: {SDL_GetError()}");
        }
    }

    /// <summary>Only web addresses are opened: anything else could start an arbitrary handler of the OS.</summary>
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            _log.Write($"not a web address, not opened: {url}");
            return;
        }
        if (!SDL_OpenURL(uri.AbsoluteUri)) _log.Write($"cannot open {url}: {SDL_GetError()}");
    }

    public void Quit()
    {
        var quit = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_QUIT };
        SDL_PushEvent(&quit);
    }

    /// <param name="fieldInScreenPixels">The field in window pixels, measured from the top-left corner.</param>
    public void StartTextInput(Engine.Rect fieldInScreenPixels)
    {
        var density = Math.Max(SDL_GetWindowPixelDensity(_window), 0.01f);
        var area = new SDL_Rect
        {
            x = (int)(fieldInScreenPixels.X / density),
            y = (int)(fieldInScreenPixels.Y / density),
            w = (int)MathF.Ceiling(fieldInScreenPixels.Width / density),
            h = (int)MathF.Ceiling(fieldInScreenPixels.Height / density),
        };
        SDL_SetTextInputArea(_window, &area, 0);
        if (!SDL_StartTextInput(_window)) _log.Write($"text input failed: {SDL_GetError()}");
    }

    public void StopTextInput() => SDL_StopTextInput(_window);
}
