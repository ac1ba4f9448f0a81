using SkiaSharp;

namespace Quillrun.Engine;

/// <summary>
/// One graphic as the renderer will draw it: everything its pixels depend on, and the device pixels
/// it may touch. Two equal items of the same graphic draw the same pixels.
/// </summary>
/// <param name="Rect">The filled or sprite rectangle of an image; for a text, its glyph bounds. In device pixels where the matrix is the identity.</param>
/// <param name="Origin">Where a text's blob is drawn.</param>
/// <param name="Content">The sprite's picture or the text's blob; null for a plain rectangle.</param>
/// <param name="ContentVersion">The picture's pixel version.</param>
/// <param name="Clip">The masks the graphic is drawn under, innermost first; null for none.</param>
internal readonly record struct DrawItem(
    Graphic Source, SKMatrix Matrix, SKRect Rect, SKPoint Origin, SKColor Color,
    object? Content, int ContentVersion, float CornerRadius, ClipNode? Clip)
{
    /// <summary>The device pixels it can touch (antialiasing included), inside its clip.</summary>
    public SKRectI Device { get; init; }

    /// <summary>
    /// Empty for a graphic whose pixels do not depend on how it is clipped. Else (a path: rounded,
    /// turned, or glyphs too big to cache) Skia's antialiasing changes where a clip cuts it, so an
    /// area drawn again over any of it must take in all of this: its pixels, or its clip's when that cuts it.
    /// </summary>
    public SKRectI Whole { get; init; }

    /// <summary>
    /// For an unturned rectangle under unturned masks: its device rectangle cut to its clip. Skia
    /// fills such a rectangle by rows (a soft top row, full rows, a soft bottom row; soft columns
    /// likewise), but one that a clip leaves a single row high or column wide in one pass that rounds
    /// its coverage a level lower. So an area must not cut it that thin. Empty for anything else.
    /// </summary>
    public SKRect Visible { get; init; }

    /// <summary>Its matrix is the identity: it is drawn with the canvas matrix reset.</summary>
    public bool AtIdentity { get; init; }

    /// <summary>The device pixels it paints solid (an opaque, unturned fill under unturned masks): nothing under them shows.</summary>
    public SKRectI Covers { get; init; }

    /// <summary>Draws the same pixels as <paramref name="other"/>: content compares by identity, clips by value.</summary>
    public bool SameAs(in DrawItem other) =>
        ReferenceEquals(Source, other.Source) && ReferenceEquals(Content, other.Content)
        && ContentVersion == other.ContentVersion && Matrix.Equals(other.Matrix) && Rect == other.Rect
        && Origin == other.Origin && Color == other.Color && CornerRadius.Equals(other.CornerRadius)
        && Equals(Clip, other.Clip) && Device == other.Device;
}

/// <summary>
/// A RectMask's clip: its rectangle in its own frame, under the masks of its ancestors. Compared by
/// value; the renderer sets one again only once no prepared list it diffs against holds it.
/// </summary>
internal sealed record ClipNode
{
    public ClipNode? Parent { get; private set; }
    public SKMatrix Matrix { get; private set; }
    public SKRect Rect { get; private set; }

    /// <summary>Device pixels inside this clip and every outer one: exactly them when <see cref="Upright"/>, else a bound.</summary>
    public SKRectI Device { get; private set; }

    /// <summary>This clip and every outer one are unturned rectangles.</summary>
    public bool Upright { get; private set; }

    public ClipNode Set(ClipNode? parent, SKMatrix matrix, SKRect rect, SKRectI device, bool upright)
    {
        (Parent, Matrix, Rect, Device, Upright) = (parent, matrix, rect, device, upright);
        return this;
    }
}

/// <summary>Where a graphic is drawn: its rectangle, the same y down in its own frame, that frame's device matrix and its clip.</summary>
internal readonly record struct GraphicFrame(Rect Rect, SKRect Bounds, SKMatrix Matrix, ClipNode? Clip);

/// <summary>How Skia fills a graphic's pixels, which decides how an area drawn again may cut it.</summary>
internal enum ItemShape
{
    /// <summary>A picture in its rectangle.</summary>
    Rectangle,

    /// <summary>A rectangle filled with one colour: where opaque and unturned, it hides what is under it.</summary>
    FilledRectangle,

    /// <summary>Filled as a path even when unturned: rounded corners, big glyphs.</summary>
    Path,

    /// <summary>Glyphs from Skia's cache.</summary>
    Glyphs,
}

/// <summary>
/// What a renderer last collected of a subtree: its rectangle, its device matrix, and the device
/// pixels its graphics would touch were nothing clipped. While nothing in it changes and it has only
/// moved, those pixels move with it, and a subtree whose pixels all lie outside the clip is skipped;
/// one that has not moved either takes its items from the last list.
/// </summary>
internal sealed class CollectedSubtree
{
    public object? By;
    public int Changes;
    public Rect Rect;
    public SKMatrix Matrix;
    public SKRect Bounds;

    /// <summary>Which prepare listed its items, under which clip, and where they lie in that list.</summary>
    public int Prepared;
    public ClipNode? Clip;
    public int First, Count;
}
