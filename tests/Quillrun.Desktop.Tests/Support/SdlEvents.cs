using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Quillrun.Desktop.Tests.Support;

/// <summary>Events put into SDL's queue as the window system would send them.</summary>
public static class SdlEvents
{
    /// <summary>A file drop, as drag and drop makes it; the returned text stays the caller's to free once the host has read it.</summary>
    public static unsafe IntPtr DropFile(string path)
    {
        var text = Marshal.StringToCoTaskMemUTF8(path);
        var e = new SDL_Event();
        e.drop.type = SDL_EventType.SDL_EVENT_DROP_FILE;
        e.drop.data = (byte*)text;
        if (!SDL_PushEvent(&e)) throw new InvalidOperationException("SDL_PushEvent: " + SDL_GetError());
        return text;
    }
}
