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
    private static readonly SDL_DialogFileFilter* Filters = MakeFilters();

    private readonly SDL_Window* _window;
    private readonly ILog _log;
    private PendingPick? _pending;

    public SdlGallery(SDL_Window* window, ILog log)
    {
        _window = window;
        _log = log;
    }

    public GalleryPermission Permission => GalleryPermission.Granted;

    public event Action<string>? PictureDropped;

    public void PickImage(Action<string?> callback, Action<string>? failed = null)
    {
        var context = SynchronizationContext.Current ?? throw new InvalidOperationException("PickImage is called on the frame loop's thread");
        _pending?.Answer(null);
        var pick = _pending = new PendingPick(callback, failed, context, _log);
        var handle = GCHandle.Alloc(pick);
        SDL_ShowOpenFileDialog(&OnDialogClosed, GCHandle.ToIntPtr(handle), _window, Filters, 1, (string?)null, false);
    }

    /// <summary>A picture file dropped on the window answers an open picker, or else goes to whoever listens for drops.</summary>
    public void Dropped(string path)
    {
        if (!IsPicture(path) || (_pending is not { IsOpen: true } && PictureDropped is null))
        {
            _log.Write($"dropped file ignored: {path}");
            return;
        }
        if (_pending is { IsOpen: true })
        {
            _pending.Answer(path);
            _pending = null;
        }
        else PictureDropped?.Invoke(path);
    }

    public static bool IsPicture(string path) =>
        PictureExtensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnDialogClosed(IntPtr userdata, byte** files, int filter)
    {
        var handle = GCHandle.FromIntPtr(userdata);
        var pick = (PendingPick)handle.Target!;
        handle.Free();
        if (files == null) pick.Failed(SDL_GetError() ?? "?");
        else pick.Answer(files[0] == null ? null : Marshal.PtrToStringUTF8((IntPtr)files[0]));
    }

    private static SDL_DialogFileFilter* MakeFilters()
    {
        var filter = (SDL_DialogFileFilter*)NativeMemory.Alloc((nuint)sizeof(SDL_DialogFileFilter));
        filter->name = (byte*)Marshal.StringToCoTaskMemUTF8("Pictures");
        filter->pattern = (byte*)Marshal.StringToCoTaskMemUTF8(string.Join(";", PictureExtensions.Select(e => e[1..])));
        return filter;
    }

    /// <summary>One open request; answered once, by the dialog or by a drop, whichever comes first.</summary>
    private sealed class PendingPick(Action<string?> callback, Action<string>? failed, SynchronizationContext context, ILog log)
    {
        private int _answered;

        public bool IsOpen => Volatile.Read(ref _answered) == 0;

        public void Answer(string? path)
        {
            if (Interlocked.Exchange(ref _answered, 1) == 0) context.Post(_ => callback(path), null);
        }

        /// <summary>The dialog could not be shown: the caller hears why, or, without a listener for that, a cancelled pick.</summary>
        public void Failed(string error)
        {
            if (failed is null)
            {
                log.Write($"file dialog failed: {error}");
                Answer(null);
            }
            else if (Interlocked.Exchange(ref _answered, 1) == 0) context.Post(_ => failed(error), null);
        }
    }
}
