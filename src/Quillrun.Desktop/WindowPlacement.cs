using SDL;
using static SDL.SDL3;

namespace Quillrun.Desktop;

/// <summary>
/// The window's size and place: the last one kept when it is still on a display, else the portrait
/// default made to fit the display's usable area. A minimum size keeps texts readable.
/// </summary>
internal static unsafe class WindowPlacement
{
    public const int MinWidth = 360, MinHeight = 480;

    /// <summary>Room left for a window manager's title bar and frame around the window.</summary>
    private const int FrameRoom = 48;

    /// <summary>Puts the window where <paramref name="saved"/> says; false when there is nothing to restore or it is off every display.</summary>
    public static bool Restore(SDL_Window* window, WindowPlace? saved)
    {
        SDL_SetWindowMinimumSize(window, MinWidth, MinHeight);
        if (saved is not { } place || UsableAreaHolding(place) is not { } area) return false;
        var width = Math.Clamp(place.Width, MinWidth, Math.Max(MinWidth, area.w));
        var height = Math.Clamp(place.Height, MinHeight, Math.Max(MinHeight, area.h));
        SDL_SetWindowSize(window, width, height);
        SDL_SetWindowPosition(window, place.X, place.Y);
        return true;
    }

    /// <summary>Shrinks the window, keeping its shape, until it fits the primary display's usable area, and centres it there.</summary>
    public static void FitUsableArea(SDL_Window* window)
    {
        SDL_Rect area;
        if (!SDL_GetDisplayUsableBounds(SDL_GetPrimaryDisplay(), &area)) return;
        int width, height;
        SDL_GetWindowSize(window, &width, &height);
        var scale = Math.Min(1, Math.Min((area.w - FrameRoom) / (double)width, (area.h - FrameRoom) / (double)height));
        if (scale < 1)
        {
            (width, height) = (Math.Max(MinWidth, (int)(width * scale)), Math.Max(MinHeight, (int)(height * scale)));
            SDL_SetWindowSize(window, width, height);
        }
        SDL_SetWindowPosition(window, area.x + Math.Max(0, (area.w - width) / 2), area.y + Math.Max(0, (area.h - height) / 2));
    }

    /// <summary>The window's place now, or null when it is minimised, maximised or full screen (its own size is not on show).</summary>
    public static WindowPlace? Current(SDL_Window* window)
    {
        var flags = SDL_GetWindowFlags(window);
        const SDL_WindowFlags notItsOwn = SDL_WindowFlags.SDL_WINDOW_MINIMIZED | SDL_WindowFlags.SDL_WINDOW_MAXIMIZED | SDL_WindowFlags.SDL_WINDOW_FULLSCREEN;
        if ((flags & notItsOwn) != 0) return null;
        int x, y, width, height;
        if (!SDL_GetWindowPosition(window, &x, &y) || !SDL_GetWindowSize(window, &width, &height)) return null;
        return new WindowPlace(x, y, width, height);
    }

    /// <summary>The usable area of the display that holds the centre of <paramref name="place"/>, if any does.</summary>
    private static SDL_Rect? UsableAreaHolding(WindowPlace place)
    {
        var (cx, cy) = (place.X + place.Width / 2, place.Y + place.Height / 2);
        using var displays = SDL_GetDisplays();
        if (displays is null) return null;
        for (var i = 0; i < displays.Count; i++)
        {
            SDL_Rect area;
            if (SDL_GetDisplayUsableBounds(displays[i], &area) && cx >= area.x && cx < area.x + area.w && cy >= area.y && cy < area.y + area.h)
                return area;
        }
        return null;
    }
}
