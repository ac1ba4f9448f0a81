using SkiaSharp;

namespace Quillrun.Engine;

/// <summary>
/// The system's sans-serif faces (through fontconfig) and the per-character fallback faces that
/// fontconfig picks for text the main face cannot show. Callers hold <see cref="TextLayout.Gate"/>.
/// </summary>
internal static class Fonts
{
    public const string Family = "sans-serif";

    private static readonly FontFace?[] Primary = new FontFace?[4];
    private static readonly Dictionary<(int codepoint, FontStyle style), FontFace?> FallbackByChar = new();
    private static readonly Dictionary<(string family, int weight, int slant, FontStyle style), FontFace> FaceByKey = new();
    private static SKTypeface? _emoji;
    private static string? _emojiFamily;
    private static bool _emojiLooked;

    public static FontFace For(FontStyle style) => Primary[(int)style & 3] ??= Load(style);

    /// <summary>
    /// The face for a character cluster starting with <paramref name="codepoint"/>: an emoji
    /// sequence (joined, with a skin tone or asking for emoji presentation) goes to the colour emoji
    /// face when one is installed, anything else to <see cref="ForCodepoint"/>.
    /// </summary>
    public static FontFace ForCluster(ReadOnlySpan<char> cluster, int codepoint, FontStyle style)
    {
        if (cluster.Length > 1 && IsEmojiSequence(cluster) && Emoji(style) is { } emoji && emoji.HasGlyph(codepoint)) return emoji;
        return ForCodepoint(codepoint, style);
    }

    private static bool IsEmojiSequence(ReadOnlySpan<char> cluster) =>
        cluster.Contains('\uFE0F') || cluster.Contains('\u200D') || HasSkinTone(cluster);

    private static bool HasSkinTone(ReadOnlySpan<char> cluster)
    {
        foreach (var rune in cluster.EnumerateRunes())
            if (rune.Value is >= 0x1F3FB and <= 0x1F3FF) return true;
        return false;
    }

    /// <summary>Asked for every space the shaper meets, so it compares names read once.</summary>
    public static bool IsEmoji(FontFace face) => EmojiFamily() is { } family && face.Family == family;

    /// <summary>fontconfig's generic "emoji" family, when it names a face that is installed.</summary>
    private static FontFace? Emoji(FontStyle style) => EmojiFamily() is null ? null : Intern(_emoji!, style);

    private static string? EmojiFamily()
    {
        if (!_emojiLooked)
        {
            _emojiLooked = true;
            var typeface = SKFontManager.Default.MatchFamily("emoji");
            if (typeface is not null && typeface.FamilyName != For(FontStyle.Normal).Family) (_emoji, _emojiFamily) = (typeface, typeface.FamilyName);
        }
        return _emojiFamily;
    }

    /// <summary>The face that draws <paramref name="codepoint"/>: the main face when it can, else a fallback.</summary>
    public static FontFace ForCodepoint(int codepoint, FontStyle style)
    {
        var main = For(style);
        if (main.HasGlyph(codepoint)) return main;
        if (!FallbackByChar.TryGetValue((codepoint, style), out var face))
        {
            var typeface = SKFontManager.Default.MatchCharacter(Family, ToSkStyle(style), null, codepoint);
            face = typeface is null ? null : Intern(typeface, style);
            FallbackByChar[(codepoint, style)] = face;
        }
        return face ?? main;
    }

    private static FontFace Load(FontStyle style)
    {
        var typeface = SKFontManager.Default.MatchFamily(Family, ToSkStyle(style))
                       ?? SKTypeface.FromFamilyName(Family, ToSkStyle(style))
                       ?? SKTypeface.Default;
        return Intern(typeface, style);
    }

    private static FontFace Intern(SKTypeface typeface, FontStyle style)
    {
        var key = (typeface.FamilyName, typeface.FontWeight, (int)typeface.FontSlant, style);
        if (!FaceByKey.TryGetValue(key, out var face))
        {
            face = new FontFace(typeface, style);
            FaceByKey[key] = face;
        }
        return face;
    }

    private static SKFontStyle ToSkStyle(FontStyle style) => new(
        (style & FontStyle.Bold) != 0 ? SKFontStyleWeight.Bold : SKFontStyleWeight.Normal,
        SKFontStyleWidth.Normal,
        (style & FontStyle.Italic) != 0 ? SKFontStyleSlant.Italic : SKFontStyleSlant.Upright);
}
