namespace Quillrun.Engine;

/// <summary>Everything the app needs from the machine it runs on, one small interface per service.</summary>
public interface IPlatform
{
    IDevice Device { get; }
    IStorage Storage { get; }
    ITextAssets TextAssets { get; }
    IHttp Http { get; }
    IGallery Gallery { get; }

    /// <summary>Open and save dialogs for files other than pictures; none where the platform has no such dialogs.</summary>
    IFileDialogs FileDialogs => NoFileDialogs.Instance;
    ILog Log { get; }
    IClock Clock { get; }

    /// <summary>Desktop-only options (global keys, window options); null where there are none.</summary>
    IDesktopOptions? Desktop => null;
}

/// <summary>Diagnostic lines, without levels; never shown to the user.</summary>
public interface ILog
{
    void Write(string line);
}

public enum DeviceOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    FaceUp = 5,
    FaceDown = 6,
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

public interface IDevice
{
    /// <summary>The device language as an English name ("French", "ChineseSimplified", "Unknown", ...).</summary>
    string LanguageEnglishName { get; }
    DeviceOrientation Orientation { get; }

    bool AutorotateToPortrait { get; set; }
    bool AutorotateToPortraitUpsideDown { get; set; }
    bool AutorotateToLandscapeLeft { get; set; }
    bool AutorotateToLandscapeRight { get; set; }

    /// <summary>The system's "rotate automatically" setting (true: rotation lock off). May throw where unsupported.</summary>
    bool SystemAllowsAutorotation();

    /// <summary><see cref="SleepTimeout.NeverSleep"/>, <see cref="SleepTimeout.SystemSetting"/> or seconds.</summary>
    int SleepTimeout { get; set; }

    bool TouchKeyboardSupported { get; }
    bool TouchKeyboardVisible { get; }

    string ProductName { get; }
    string Version { get; }

    string Clipboard { get; set; }

    void OpenUrl(string url);
    void Quit();

    /// <summary>Asks the OS for text input (IMEs, dead keys) while a text field has focus.</summary>
    void StartTextInput(Rect fieldInScreenPixels);
    void StopTextInput();
}

/// <summary>The app-private persistent data directory.</summary>
public interface IStorage
{
    /// <summary>Full path of the data directory, without a trailing separator.</summary>
    string DataDirectory { get; }

    bool Exists(string path);
    byte[] ReadAllBytes(string path);

    /// <summary>Opens a file for reading, so that a reader can check its length before taking its bytes.</summary>
    Stream OpenRead(string path);
    void WriteAllBytes(string path, byte[] bytes);
    void Delete(string path);

    /// <summary>Writes a temporary file beside <paramref name="path"/>, flushes it to disk and renames it over <paramref name="path"/>.</summary>
    void ReplaceAtomically(string path, ReadOnlySpan<byte> bytes);

    void Move(string from, string to);

    /// <summary>The names of the files directly in the data directory that match a wildcard pattern.</summary>
    IReadOnlyList<string> FindFiles(string pattern);

    /// <summary>
    /// Takes an exclusive lock on the file (created when missing) for as long as this storage lives
    /// or the process runs; false when another holds it. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the file cannot be opened at all.
    /// </summary>
    bool TryLock(string path);
}

/// <summary>Text assets shipped with the app, read by path without extension ("Localisation/English").</summary>
public interface ITextAssets
{
    /// <summary>The asset's text, or null when there is none.</summary>
    string? Read(string path);
}

public interface IHttp
{
    Task<HttpResult<string>> GetTextAsync(string url, CancellationToken cancel = default);
    Task<HttpResult<byte[]>> GetBytesAsync(string url, CancellationToken cancel = default);
    string EscapeQuery(string text);
}

/// <summary>The outcome of a request: a value, or the error text and status code the service gave.</summary>
public sealed record HttpResult<T>(T? Value, string? Error, int StatusCode)
{
    public bool Succeeded => Error is null;
}

public enum GalleryPermission
{
    Denied = 0,
    Granted = 1,
    ShouldAsk = 2,
}

/// <summary>The device's picture gallery: on desktop a file dialog for one image, or a dropped image file.</summary>
public interface IGallery
{
    GalleryPermission Permission { get; }

    /// <summary>
    /// Opens the picker; <paramref name="callback"/> receives the chosen file's path, or null when cancelled,
    /// and <paramref name="failed"/> the platform's error text when the picker could not be shown. Called on the main thread.
    /// </summary>
    void PickImage(Action<string?> callback, Action<string>? failed = null);

    /// <summary>A picture file dropped on the window while no pick waits for it; may be raised off the scene's context.</summary>
    event Action<string>? PictureDropped;
}
