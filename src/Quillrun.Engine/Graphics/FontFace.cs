using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Quillrun.Engine;

/// <summary>
/// One typeface ready for shaping and drawing: its HarfBuzz font at em scale (so shaped positions
/// are size independent) and a reusable SKFont for building text blobs.
/// </summary>
internal sealed class FontFace
{
    private readonly HarfBuzzSharp.Font _hbFont;
    private readonly SKFont _font;
    private readonly bool _fakeItalic;
    private readonly bool _fakeBold;

    public SKTypeface Typeface { get; }

    /// <summary>The typeface's family name, read once: Skia makes a new string each time it is asked.</summary>
    public string Family { get; }
    public int UnitsPerEm { get; }
    public ushort SpaceGlyph { get; }

    /// <summary>Above and below the baseline and extra line gap, in ems (both positive).</summary>
    public float Ascent { get; }
    public float Descent { get; }
    public float LineGap { get; }

    /// <summary>Height of one line in ems; the gap is shared above and below.</summary>
    public float LineHeight => Ascent + Descent + LineGap;
    public float BaselineInLine => LineGap / 2 + Ascent;

    public FontFace(SKTypeface typeface, FontStyle wanted)
    {
        Typeface = typeface;
        Family = typeface.FamilyName;
        using var stream = typeface.OpenStream(out var ttcIndex);
        using var blob = stream.ToHarfBuzzBlob();
        using var face = new Face(blob, ttcIndex);
        UnitsPerEm = face.UnitsPerEm;
        _hbFont = new HarfBuzzSharp.Font(face);
        _hbFont.SetScale(UnitsPerEm, UnitsPerEm);
        var extents = _hbFont.GetFontExtentsForDirection(Direction.LeftToRight);
        Ascent = extents.Ascender / (float)UnitsPerEm;
        Descent = -extents.Descender / (float)UnitsPerEm;
        LineGap = extents.LineGap / (float)UnitsPerEm;
        SpaceGlyph = _hbFont.TryGetGlyph(' ', out var space) ? (ushort)space : (ushort)0;
        // Faces without a real italic or bold (CJK fallbacks) get a synthetic one.
        _fakeItalic = (wanted & FontStyle.Italic) != 0 && typeface.FontSlant == SKFontStyleSlant.Upright;
        _fakeBold = (wanted & FontStyle.Bold) != 0 && typeface.FontWeight < (int)SKFontStyleWeight.SemiBold;
        _font = new SKFont(typeface)
        {
            Edging = SKFontEdging.Antialias,
            Subpixel = true,
            Hinting = SKFontHinting.None,
            SkewX = _fakeItalic ? -0.2f : 0,
            Embolden = _fakeBold,
        };
    }

    public bool HasGlyph(int codepoint) => _hbFont.TryGetGlyph(codepoint, out _);

    public void Shape(HarfBuzzSharp.Buffer buffer, Feature[] features) => _hbFont.Shape(buffer, features);

    /// <summary>The shared SKFont at <paramref name="size"/>; valid until the next call.</summary>
    public SKFont FontAt(float size)
    {
        _font.Size = size;
        return _font;
    }
}
