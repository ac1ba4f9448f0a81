namespace Quillrun.Engine;

/// <summary>One laid-out line: glyphs [Start, End) without trailing spaces, and their width in ems.</summary>
internal readonly record struct TextLine(int Start, int End, float Width);

/// <summary>
/// Breaks shaped text into lines: at line feeds always, and, when a width is given, greedily at
/// spaces, hyphens and between CJK characters, or inside a word that is wider than the line.
/// </summary>
internal static class TextLines
{
    public static int Break(ShapedText t, string s, float maxWidth, ref TextLine[] lines)
    {
        var count = 0;
        var start = 0;
        var lastBreak = -1;
        for (var g = 0; g < t.Count; g++)
        {
            var c = s[t.Cluster[g]];
            if (c == '\n')
            {
                Emit(t, s, start, g, ref lines, ref count);
                start = g + 1;
                lastBreak = -1;
                continue;
            }
            if (g > start && !IsSpace(c) && t.Span(start, g + 1) > maxWidth)
            {
                if (lastBreak >= start)
                {
                    Emit(t, s, start, lastBreak + 1, ref lines, ref count);
                    start = SkipSpaces(t, s, lastBreak + 1);
                }
                else if (t.Cluster[g] != t.Cluster[g - 1])
                {
                    Emit(t, s, start, g, ref lines, ref count);
                    start = g;
                }
                lastBreak = -1;
            }
            if (CanBreakAfter(t, s, g)) lastBreak = g;
        }
        if (t.Count > 0) Emit(t, s, start, t.Count, ref lines, ref count);
        return count;
    }

    /// <summary>Widest line when only line feeds break, in ems.</summary>
    public static float WidestParagraph(ShapedText t, string s)
    {
        float widest = 0;
        var start = 0;
        for (var g = 0; g <= t.Count; g++)
        {
            if (g < t.Count && s[t.Cluster[g]] != '\n') continue;
            widest = Math.Max(widest, t.Span(start, TrimEnd(t, s, start, g)));
            start = g + 1;
        }
        return widest;
    }

    private static void Emit(ShapedText t, string s, int start, int end, ref TextLine[] lines, ref int count)
    {
        end = TrimEnd(t, s, start, end);
        if (count == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[count++] = new TextLine(start, end, t.Span(start, end));
    }

    private static int TrimEnd(ShapedText t, string s, int start, int end)
    {
        while (end > start && IsSpace(s[t.Cluster[end - 1]])) end--;
        return end;
    }

    private static int SkipSpaces(ShapedText t, string s, int g)
    {
        while (g < t.Count && IsSpace(s[t.Cluster[g]])) g++;
        return g;
    }

    private static bool CanBreakAfter(ShapedText t, string s, int g)
    {
        var c = s[t.Cluster[g]];
        if (IsSpace(c) || c == '-' || IsCjk(c)) return true;
        return g + 1 < t.Count && IsCjk(s[t.Cluster[g + 1]]);
    }

    private static bool IsSpace(char c) => c is ' ' or '\t' or '\u3000' or '\r';

    /// <summary>Scripts written without spaces, where a line may break between any two characters.</summary>
    private static bool IsCjk(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';
}
