using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Quillrun.Engine;

/// <summary>
/// Shapes a string with HarfBuzz, splitting it into runs by bidirectional level and by the face that
/// can draw each character cluster (fontconfig fallback), so mixed scripts and directions render.
/// Glyphs are kept in logical order; lines are put in visual order when they are placed.
/// Callers hold <see cref="TextLayout.Gate"/>.
/// </summary>
internal static class TextShaper
{
    private static readonly Buffer HbBuffer = new();
    private static readonly Feature[] Plain = [];
    private static readonly Feature[] Tabular = [new Feature(new Tag('t', 'n', 'u', 'm'), 1)];
    private static byte[] _levels = new byte[64];
    private static bool[] _rtlParagraph = new bool[64];

    public static void Shape(string text, FontStyle style, bool tabularDigits, ShapedText into)
    {
        into.Clear();
        var features = tabularDigits ? Tabular : Plain;
        ResolveDirections(text);
        FontFace? runFace = null;
        var runStart = 0;
        for (var i = 0; i < text.Length;)
        {
            // A cluster (a letter with its marks, an emoji sequence joined by ZWJ) keeps one face.
            var length = StringInfo.GetNextTextElementLength(text, i);
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out _);
            var face = runFace is not null && FollowsPrevious(rune, runFace) ? runFace : Fonts.ForCluster(text.AsSpan(i, length), rune.Value, style);
            if (face != runFace || (runFace is not null && _levels[i] != _levels[runStart]))
            {
                if (runFace is not null) ShapeRun(text, runStart, i - runStart, runFace, features, into);
                runFace = face;
                runStart = i;
            }
            i += length;
        }
        if (runFace is not null) ShapeRun(text, runStart, text.Length - runStart, runFace, features, into);
    }

    private static void ResolveDirections(string text)
    {
        if (_levels.Length < text.Length)
        {
            _levels = new byte[Math.Max(text.Length, _levels.Length * 2)];
            _rtlParagraph = new bool[_levels.Length];
        }
        if (Bidi.Resolve(text, _levels, _rtlParagraph)) return;
        _levels.AsSpan(0, text.Length).Clear();
        _rtlParagraph.AsSpan(0, text.Length).Clear();
    }

    /// <summary>Spaces, marks and joiners stay in the run of the character before them; a space after an emoji takes the text's own width.</summary>
    private static bool FollowsPrevious(Rune rune, FontFace runFace) => Rune.GetUnicodeCategory(rune) switch
    {
        UnicodeCategory.SpaceSeparator => !Fonts.IsEmoji(runFace),
        UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark
            or UnicodeCategory.SpacingCombiningMark => true,
        _ => false,
    };

    private static void ShapeRun(string text, int start, int length, FontFace face, Feature[] features, ShapedText into)
    {
        var level = _levels[start];
        var rtl = (level & 1) != 0;
        HbBuffer.ClearContents();
        HbBuffer.AddUtf16(text, start, length);
        HbBuffer.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
        HbBuffer.GuessSegmentProperties();
        face.Shape(HbBuffer, features);
        var infos = HbBuffer.GetGlyphInfoSpan();
        var positions = HbBuffer.GetGlyphPositionSpan();
        float em = face.UnitsPerEm;
        // HarfBuzz gives a right-to-left run in visual order; it is stored back in logical order.
        for (var n = 0; n < infos.Length; n++)
        {
            var g = rtl ? infos.Length - 1 - n : n;
            var cluster = (int)infos[g].Cluster;
            // Line breaks and other controls take no room and draw nothing.
            var control = char.IsControl(text[cluster]);
            into.Add(
                control ? face.SpaceGlyph : (ushort)infos[g].Codepoint,
                cluster,
                control ? 0 : positions[g].XAdvance / em,
                positions[g].XOffset / em,
                positions[g].YOffset / em,
                face,
                level,
                _rtlParagraph[cluster]);
        }
    }
}
