using Quillrun.Engine;
using SDL;
using static SDL.SDL3;

namespace Quillrun.Desktop;

/// <summary>
/// One file dialog at a time, modal to the window: while it is open the window takes no input, a
/// second request is refused (a click that arrived twice opened two dialogs), and an always-on-top
/// window steps down so the dialog shows above it. zenity is told its parent but does not keep above
/// it, so the window gives way instead.
/// </summary>
internal sealed unsafe class SdlDialogGate(SDL_Window* window, ILog log)
{
    private SdlDialogAnswer? _open;

    public bool IsOpen => _open is { IsOpen: true };

    /// <summary>The answer to pass to SDL's dialog, or null when one is open already.</summary>
    public SdlDialogAnswer? Open(Action<string?> callback, Action<string>? failed = null)
    {
        if (IsOpen)
        {
            log.Write("a file dialog is open already; another was not opened");
            return null;
        }
        var onTop = (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_ALWAYS_ON_TOP) != 0;
        if (onTop) SDL_SetWindowAlwaysOnTop(window, false);
        void Restore()
        {
            if (onTop) SDL_SetWindowAlwaysOnTop(window, true);
        }
        return _open = SdlDialogAnswer.ForCaller(path =>
        {
            Restore();
            callback(path);
        }, log, failed is null ? null : error =>
        {
            Restore();
            failed(error);
        });
    }

    /// <summary>The open dialog's answer, for a drop that answers it; null when none is open.</summary>
    public SdlDialogAnswer? Pending => IsOpen ? _open : null;
}
