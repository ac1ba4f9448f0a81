using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Quillrun.Engine;

/// <summary>
/// Shapes a string with HarfBuzz, splitting it into runs by the face that can draw each character
/// (fontconfig fallback), so mixed scripts render. Callers hold <see cref="TextLayout.Gate"/>.
/// </summary>
internal static class TextShaper
{
    private static readonly Buffer HbBuffer = new();
    private static readonly Feature[] Plain = [];
    private static readonly Feature[] Tabular = [new Feature(new Tag('t', 'n', 'u', 'm'), 1)];

    public static void Shape(string text, FontStyle style, bool tabularDigits, ShapedText into)
    {
        into.Clear();
        var features = tabularDigits ? Tabular : Plain;
        FontFace? runFace = null;
        var runStart = 0;
        for (var i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            var face = runFace is not null && FollowsPrevious(rune) ? runFace : Fonts.ForCodepoint(rune.Value, style);
            if (face != runFace)
            {
                if (runFace is not null) ShapeRun(text, runStart, i - runStart, runFace, features, into);
                runFace = face;
                runStart = i;
            }
            i += used;
        }
        if (runFace is not null) ShapeRun(text, runStart, text.Length - runStart, runFace, features, into);
    }

    /// <summary>Spaces, marks and joiners stay in the run of the character before them.</summary>
    private static bool FollowsPrevious(Rune rune) => Rune.GetUnicodeCategory(rune) switch
    {
        UnicodeCategory.SpaceSeparator or UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark
            or UnicodeCategory.SpacingCombiningMark => true,
        _ => false,
    };

    private static void ShapeRun(string text, int start, int length, FontFace face, Feature[] features, ShapedText into)
    {
        HbBuffer.ClearContents();
        HbBuffer.AddUtf16(text, start, length);
        HbBuffer.GuessSegmentProperties();
        face.Shape(HbBuffer, features);
        var infos = HbBuffer.GetGlyphInfoSpan();
        var positions = HbBuffer.GetGlyphPositionSpan();
        float em = face.UnitsPerEm;
        for (var g = 0; g < infos.Length; g++)
        {
            var cluster = (int)infos[g].Cluster;
            // Line breaks and other controls take no room and draw nothing.
            var control = char.IsControl(text[cluster]);
            into.Add(
                control ? face.SpaceGlyph : (ushort)infos[g].Codepoint,
                cluster,
                control ? 0 : positions[g].XAdvance / em,
                positions[g].XOffset / em,
                positions[g].YOffset / em,
                face);
        }
    }
}
