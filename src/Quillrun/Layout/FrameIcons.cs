/*
 * Draws single-glyph icons on demand and keeps them for the life of the process. Each property
 * asks Get for a Material icon kind; Get returns the cached sprite or renders and stores it.
 * Spinner bypasses the cache and is drawn when the class is initialised. Both routes end in Draw,
 * which BuiltInIcons also uses, so bitmap size and pixel conversion are decided in one place.
 */
using Material.Icons;
using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun;

/// <summary>The frame's own icons (buttons, the spinner), drawn once from vector path data at 96 by 96.</summary>
public static class FrameIcons
{
    public const int Size = 96;

    /// <summary>
    /// Keyed by glyph, not by use: Expander and PagePrev are the same Sprite object, as are Open
    /// and PageNext, so a change made to one would show in the other.
    /// </summary>
    private static readonly Dictionary<MaterialIconKind, Sprite> Cache = new();

    public static Sprite Back => Get(MaterialIconKind.ArrowLeft);
    public static Sprite Settings => Get(MaterialIconKind.Cog);
    public static Sprite Edit => Get(MaterialIconKind.Pencil);
    public static Sprite Add => Get(MaterialIconKind.Plus);
    public static Sprite Save => Get(MaterialIconKind.Check);
    public static Sprite Cancel => Get(MaterialIconKind.Close);
    public static Sprite Delete => Get(MaterialIconKind.Delete);
    public static Sprite Expand => Get(MaterialIconKind.ChevronDown);
    public static Sprite Open => Get(MaterialIconKind.ChevronRight);
    public static Sprite Statistics => Get(MaterialIconKind.ChartLine);
    public static Sprite Up => Get(MaterialIconKind.ArrowUp);
    public static Sprite Down => Get(MaterialIconKind.ArrowDown);
    public static Sprite Paused => Get(MaterialIconKind.Pause);
    public static Sprite BestSegment => Get(MaterialIconKind.Star);
    public static Sprite Lookup => Get(MaterialIconKind.Magnify);
    public static Sprite DropDown => Get(MaterialIconKind.MenuDown);
    public static Sprite Import => Get(MaterialIconKind.FileImport);

    /// <summary>Points left as drawn; a panel turns it to point right (shut) or down (open).</summary>
    public static Sprite Expander => Get(MaterialIconKind.ChevronLeft);
    public static Sprite PagePrev => Get(MaterialIconKind.ChevronLeft);
    public static Sprite PageNext => Get(MaterialIconKind.ChevronRight);

    private static Sprite Get(MaterialIconKind kind)
    {
        // The lock is held while drawing as well, so two threads asking for the same new kind
        // cannot both render it.
        lock (Cache)
        {
            if (!Cache.TryGetValue(kind, out var sprite))
                Cache[kind] = sprite = new Sprite(Render(MaterialIconDataProvider.GetData(kind)), kind.ToString());
            return sprite;
        }
    }

    /// <summary>Fills a 24-unit path, scaled to the icon size, in white.</summary>
    private static Engine.Picture Render(string pathData)
    {
        using var path = SKPath.ParseSvgPathData(pathData);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };
        return Draw(canvas =>
        {
            canvas.Scale(Size / 24f);
            canvas.DrawPath(path, paint);
        });
    }

    /// <summary>A three-quarter ring in the accent colour: the activity spinner.</summary>
    public static Sprite Spinner { get; } = new(Draw(canvas =>
    {
        using var paint = new SKPaint
        {
            Color = Theme.Accent.ToSKColor(), IsAntialias = true, Style = SKPaintStyle.Stroke,
            StrokeWidth = 10, StrokeCap = SKStrokeCap.Round,
        };
        // Skia measures from three o'clock clockwise, so 270 degrees ends at twelve and leaves the
        // upper right quarter open. Half of the 10-wide stroke falls outside the arc's rectangle,
        // so the inset of 8 keeps 3 pixels clear of the edge.
        canvas.DrawArc(new SKRect(8, 8, Size - 8, Size - 8), 0, 270, false, paint);
    }), "Spinner");

    /// <summary>
    /// Runs the callback once, before returning, on a transparent canvas measured in pixels; any
    /// scaling is up to the callback.
    /// </summary>
    internal static Engine.Picture Draw(Action<SKCanvas> draw)
    {
        using var premul = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(premul))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        var picture = new Engine.Picture(Size, Size);
        // Copies through ReadPixels, which converts from premultiplied RGBA to the format of the
        // picture's own bitmap. The canvas is disposed by now, so the drawing is complete.
        premul.PeekPixels().ReadPixels(picture.Bitmap.PeekPixels());
        return picture;
    }
}
