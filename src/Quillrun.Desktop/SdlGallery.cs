using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillrun.Engine;
using SDL;
using static SDL.SDL3;

namespace Quillrun.Desktop;

/// <summary>
/// The desktop's gallery: SDL's open-file dialog for one picture, or a picture file dropped on the
/// window while the picker is open. The answer reaches the app on the frame loop's thread.
/// </summary>
internal sealed unsafe class SdlGallery : IGallery
{
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg", ".webp", ".gif", ".bmp"];

    // SDL reads the filters until the dialog closes, so they live as long as the process.
    private static readonly SDL_DialogFileFilter* Filters =
        SdlDialogAnswer.Filter("Pictures", string.Join(";", PictureExtensions.Select(e => e[1..])));

    private readonly SDL_Window* _window;
    private readonly SdlDialogGate _gate;
    private SdlDialogAnswer? _pending;

    public SdlGallery(SDL_Window* window, SdlDialogGate gate)
    {
        _window = window;
        _gate = gate;
    }

    public GalleryPermission Permission => GalleryPermission.Granted;

    public event Action<string>? PictureDropped;

    public void PickImage(Action<string?> callback, Action<string>? failed = null)
    {
        if (_gate.Open(callback, failed) is not { } pick) return;
        _pending = pick;
        SDL_ShowOpenFileDialog(SdlDialogAnswer.Callback, pick.Pin(), _window, Filters, 1, (string?)null, false);
    }

    /// <summary>
    /// A picture file dropped on the window answers an open picker, or else goes to whoever listens for
    /// picture drops; false when it is no picture or nobody takes it.
    /// </summary>
    public bool Dropped(string path)
    {
        if (!IsPicture(path) || (_pending is not { IsOpen: true } && PictureDropped is null)) return false;
        if (_pending is { IsOpen: true })
        {
            _pending.Answer(path);
            _pending = null;
        }
        else PictureDropped?.Invoke(path);
        return true;
    }

    public static bool IsPicture(string path) =>
        PictureExtensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);
}
