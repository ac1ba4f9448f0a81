using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Quillrun.Desktop;

/// <summary>
/// Shows Skia's drawing through SDL's window surface. Skia draws straight into the surface's pixels
/// and only the areas that changed are sent to the window: on X11 a shared-memory put of those
/// rows, where a renderer would upload and compose the whole window each frame. Vsync is off, so
/// presenting never blocks; the host paces frames itself and keeps pumping input meanwhile.
/// </summary>
internal sealed unsafe class SkiaPresenter : IDisposable
{
    private readonly SDL_Window* _window;
    private SDL_Surface* _target;
    private SKSurface? _surface;

    /// <summary>Skia cannot draw in the surface's format: it draws in its own, converted area by area.</summary>
    private bool _converting;

    /// <summary>
    /// Set before the window surface is first made: X11 otherwise hides its shared-memory surface
    /// behind a GL texture that is uploaded whole. Platforms without a native surface ignore it.
    /// </summary>
    public static void PreferNativeSurface() => SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");

    public SkiaPresenter(SDL_Window* window)
    {
        _window = window;
        Reopen();
    }

    /// <summary>The surface's pixel format, for the log ("XRGB8888 window surface").</summary>
    public string Description => $"{SDL_GetPixelFormatName(_target->format)?.Replace("SDL_PIXELFORMAT_", "")} window surface{(_converting ? ", converted" : "")}";

    public int Width { get; private set; }
    public int Height { get; private set; }

    public SKCanvas Canvas => (_surface ?? throw new InvalidOperationException("no surface")).Canvas;

    /// <summary>Takes the window surface of the window's current pixel size; the old picture is gone.</summary>
    public void Reopen()
    {
        _surface?.Dispose();
        _surface = null;
        _target = SDL_GetWindowSurface(_window);
        if (_target == null) throw new InvalidOperationException($"no window surface: {SDL_GetError()}");
        SDL_SetWindowSurfaceVSync(_window, 0);
        Width = _target->w;
        Height = _target->h;
        var colorType = ColorTypeOf(_target->format);
        _converting = colorType == SKColorType.Unknown;
        _surface = _converting
            ? SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Bgra8888, SKAlphaType.Premul))
            : SKSurface.Create(new SKImageInfo(Width, Height, colorType, SKAlphaType.Premul), _target->pixels, _target->pitch);
        if (_surface is null) throw new InvalidOperationException($"no {Width}x{Height} Skia surface over the window surface");
    }

    /// <summary>Sends areas of the picture to the window; false when the surface went stale (the window was resized).</summary>
    public bool Present(ReadOnlySpan<SKRectI> areas)
    {
        Span<SDL_Rect> rects = stackalloc SDL_Rect[areas.Length];
        for (var i = 0; i < areas.Length; i++)
        {
            var area = areas[i];
            if (_converting) Convert(area);
            rects[i] = new SDL_Rect { x = area.Left, y = area.Top, w = area.Width, h = area.Height };
        }
        fixed (SDL_Rect* first = rects) return SDL_UpdateWindowSurfaceRects(_window, first, rects.Length);
    }

    public void Dispose()
    {
        _surface?.Dispose();
        _surface = null;
        SDL_DestroyWindowSurface(_window);
    }

    /// <summary>Skia's name for the surface's byte order, or Unknown when Skia has none.</summary>
    private static SKColorType ColorTypeOf(SDL_PixelFormat format) => format switch
    {
        _ when !BitConverter.IsLittleEndian => SKColorType.Unknown,
        SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888 => SKColorType.Bgra8888,
        SDL_PixelFormat.SDL_PIXELFORMAT_XBGR8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888 => SKColorType.Rgba8888,
        _ => SKColorType.Unknown,
    };

    private void Convert(SKRectI area)
    {
        using var pixels = _surface!.PeekPixels();
        var source = pixels.GetPixels() + area.Top * pixels.RowBytes + area.Left * 4;
        var target = _target->pixels + area.Top * _target->pitch + area.Left * SDL_BYTESPERPIXEL(_target->format);
        SDL_ConvertPixels(area.Width, area.Height, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, source, pixels.RowBytes,
            _target->format, target, _target->pitch);
    }
}
