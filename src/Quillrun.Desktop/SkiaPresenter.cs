using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Quillrun.Desktop;

/// <summary>
/// Shows a Skia raster surface in the window: the surface's pixels are copied into a streaming
/// texture and drawn over the whole window. Vsync is off, so presenting never blocks; the host paces
/// frames itself and keeps pumping input meanwhile.
/// </summary>
internal sealed unsafe class SkiaPresenter : IDisposable
{
    /// <summary>Rows per texture upload; the host pumps input between strips.</summary>
    private const int StripRows = 256;

    private readonly SDL_Renderer* _renderer;
    private SDL_Texture* _texture;
    private SKSurface? _surface;

    public SkiaPresenter(SDL_Window* window)
    {
        _renderer = SDL_CreateRenderer(window, (string?)null);
        if (_renderer == null) throw new InvalidOperationException($"no SDL renderer: {SDL_GetError()}");
        SDL_SetRenderVSync(_renderer, 0);
    }

    public string RendererName => SDL_GetRendererName(_renderer) ?? "?";
    public int Width { get; private set; }
    public int Height { get; private set; }

    public SKCanvas Canvas => (_surface ?? throw new InvalidOperationException("no surface yet")).Canvas;

    /// <summary>A fresh surface and texture of the window's pixel size; the old picture is gone.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height && _surface is not null) return;
        DestroyTargets();
        _surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException($"no {width}x{height} Skia surface");
        _texture = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, width, height);
        if (_texture == null) throw new InvalidOperationException($"no {width}x{height} texture: {SDL_GetError()}");
        Width = width;
        Height = height;
    }

    /// <summary>Copies the surface into the texture a strip at a time, calling <paramref name="between"/> after each.</summary>
    public void Upload(Action between)
    {
        using var pixels = _surface!.PeekPixels();
        var start = pixels.GetPixels();
        for (var y = 0; y < Height; y += StripRows)
        {
            var strip = new SDL_Rect { x = 0, y = y, w = Width, h = Math.Min(StripRows, Height - y) };
            SDL_UpdateTexture(_texture, &strip, start + y * pixels.RowBytes, pixels.RowBytes);
            between();
        }
    }

    /// <summary>Shows the last uploaded picture (also to repaint after the window was uncovered).</summary>
    public void Present()
    {
        if (_texture == null) return;
        SDL_RenderTexture(_renderer, _texture, null, null);
        SDL_RenderPresent(_renderer);
    }

    public void Dispose()
    {
        DestroyTargets();
        SDL_DestroyRenderer(_renderer);
    }

    private void DestroyTargets()
    {
        _surface?.Dispose();
        _surface = null;
        if (_texture != null) SDL_DestroyTexture(_texture);
        _texture = null;
    }
}
