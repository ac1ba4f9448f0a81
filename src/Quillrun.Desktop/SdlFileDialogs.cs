using Quillrun.Engine;
using SDL;
using static SDL.SDL3;

namespace Quillrun.Desktop;

/// <summary>SDL's open and save dialogs for files of one kind, and the files dropped on the window that no picker took.</summary>
internal sealed unsafe class SdlFileDialogs(SDL_Window* window, SdlDialogGate gate, ILog log) : IFileDialogs
{
    // SDL reads a filter until its dialog closes; one per kind, kept for the process.
    private static readonly Dictionary<string, IntPtr> Filters = new();

    public event Action<string>? Dropped;

    public void OpenFile(string kind, string extension, Action<string?> answer)
    {
        if (gate.Open(answer) is { } open)
            SDL_ShowOpenFileDialog(SdlDialogAnswer.Callback, open.Pin(), window, Filter(kind, extension), 1, (string?)null, false);
    }

    public void SaveFile(string kind, string extension, string suggestedName, Action<string?> answer)
    {
        if (gate.Open(answer) is { } open)
            SDL_ShowSaveFileDialog(SdlDialogAnswer.Callback, open.Pin(), window, Filter(kind, extension), 1, suggestedName);
    }

    public void Drop(string path)
    {
        if (Dropped is null) log.Write($"dropped file ignored: {path}");
        else Dropped(path);
    }

    private static SDL_DialogFileFilter* Filter(string kind, string extension)
    {
        lock (Filters)
        {
            var key = kind + "\n" + extension;
            if (!Filters.TryGetValue(key, out var filter)) Filters[key] = filter = (IntPtr)SdlDialogAnswer.Filter(kind, extension);
            return (SDL_DialogFileFilter*)filter;
        }
    }
}
