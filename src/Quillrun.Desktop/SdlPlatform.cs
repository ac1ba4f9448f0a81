using Quillrun.Engine;
using SDL;
using static SDL.SDL3;

namespace Quillrun.Desktop;

/// <summary>The platform services of the desktop build, over one SDL window.</summary>
internal sealed unsafe class SdlPlatform : IPlatform, IDisposable
{
    public const string Organisation = "Quillrun";
    public const string AppName = "Quillrun";
    public const string LogFileName = "quillrun.log";

    private readonly FileLog _log;
    private readonly FileStorage _storage;

    /// <param name="storage">The data folder, its lock already taken or found held.</param>
    /// <param name="logToFolder">False for a copy kept off the folder: its log goes to standard error alone, the running copy's log stays as it is.</param>
    public SdlPlatform(SDL_Window* window, FileStorage storage, bool logToFolder, string version)
    {
        _storage = storage;
        _log = new FileLog(logToFolder ? Path.Combine(storage.DataDirectory, LogFileName) : null);
        storage.Log = _log;
        Device = new SdlDevice(window, AppName, version, _log);
        DialogGate = new SdlDialogGate(window, _log);
        Gallery = new SdlGallery(window, DialogGate);
        FileDialogs = new SdlFileDialogs(window, DialogGate, _log);
        Http = new HttpService(version);
    }

    /// <summary>SDL's preference path for the organisation and app "Quillrun" (created if missing).</summary>
    public static string DefaultDataDirectory() =>
        SDL_GetPrefPath(Organisation, AppName) ?? throw new InvalidOperationException($"no data directory: {SDL_GetError()}");

    public IDevice Device { get; }
    public IStorage Storage => _storage;
    public ITextAssets TextAssets { get; } = new DirectoryTextAssets();
    public IHttp Http { get; }
    public SdlDialogGate DialogGate { get; }
    public SdlGallery Gallery { get; }
    IGallery IPlatform.Gallery => Gallery;
    public SdlFileDialogs FileDialogs { get; }
    IFileDialogs IPlatform.FileDialogs => FileDialogs;
    public ILog Log => _log;
    public IClock Clock { get; } = new SdlClock();

    /// <summary>Lines logged in a frame reach the log's writer once the frame is shown.</summary>
    public void WakeLogAfterFrames(MainThreadDispatcher loop) => _log.WakeLater = loop.AfterShown;

    /// <summary>Set by the host once the window's options exist.</summary>
    public IDesktopOptions? Desktop { get; set; }

    public void Dispose()
    {
        _storage.Dispose();
        _log.Dispose();
    }
}
