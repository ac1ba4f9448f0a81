namespace Quillrun.Engine;

/// <summary>
/// Measuring text the way <see cref="Text"/> draws it: HarfBuzz shaping in the system's sans-serif
/// face with per-character fallback. Sizes and positions are in layout units.
/// </summary>
public static class TextLayout
{
    /// <summary>Shaping buffers and font objects are shared; this keeps them to one caller at a time.</summary>
    internal static readonly object Gate = new();

    private static readonly ShapedText Scratch = new();

    /// <summary>Width of the widest line of <paramref name="text"/> (lines end only at '\n'), trailing spaces excluded.</summary>
    public static float MeasureWidth(string text, float size, FontStyle style = FontStyle.Normal, bool tabularDigits = false)
    {
        lock (Gate)
        {
            TextShaper.Shape(text, style, tabularDigits, Scratch);
            return TextLines.WidestParagraph(Scratch, text) * size;
        }
    }

    /// <summary>Distance between two baselines; a text of n lines is n line heights tall.</summary>
    public static float GetLineHeight(float size, FontStyle style = FontStyle.Normal)
    {
        lock (Gate) return Fonts.For(style).LineHeight * size;
    }

    /// <summary>
    /// Caret x offsets of a single line: element i is the x of the boundary before UTF-16 index i,
    /// element Length the end of the text, measured from the line's start (add the alignment offset
    /// of the label). Indices inside a cluster (a surrogate pair, a ligature) get interpolated values;
    /// <see cref="GetCaretIndex"/> returns only real boundaries.
    /// </summary>
    public static float[] GetCaretOffsets(string text, float size, FontStyle style = FontStyle.Normal, bool tabularDigits = false)
    {
        var offsets = new float[text.Length + 1];
        Array.Fill(offsets, float.NaN);
        lock (Gate)
        {
            TextShaper.Shape(text, style, tabularDigits, Scratch);
            for (var g = 0; g < Scratch.Count; g++)
            {
                var c = Scratch.Cluster[g];
                var x = Scratch.Pen[g] * size;
                if (float.IsNaN(offsets[c]) || x < offsets[c]) offsets[c] = x;
            }
            offsets[text.Length] = Scratch.Width * size;
        }
        FillInsideClusters(offsets);
        return offsets;
    }

    /// <summary>The caret index nearest to <paramref name="x"/> (from the line's start), never inside a cluster.</summary>
    public static int GetCaretIndex(string text, float size, float x, FontStyle style = FontStyle.Normal, bool tabularDigits = false)
    {
        lock (Gate)
        {
            TextShaper.Shape(text, style, tabularDigits, Scratch);
            var best = text.Length;
            var bestDistance = Math.Abs(Scratch.Width * size - x);
            for (var g = 0; g < Scratch.Count; g++)
            {
                var distance = Math.Abs(Scratch.Pen[g] * size - x);
                if (distance < bestDistance) (best, bestDistance) = (Scratch.Cluster[g], distance);
            }
            return best;
        }
    }

    /// <summary>Height of <paramref name="text"/> laid out at <paramref name="width"/> (wrapping if the label wraps).</summary>
    public static float GetPreferredHeight(Text text, float width)
    {
        lock (Gate)
        {
            var cache = text.LayoutCache;
            cache.Update(text, width);
            return cache.Height(text.FontSize);
        }
    }

    /// <summary>Width of the label's widest line without wrapping.</summary>
    public static float GetPreferredWidth(Text text)
    {
        lock (Gate)
        {
            var cache = text.LayoutCache;
            cache.EnsureShaped(text);
            return cache.WidestParagraph(text.FontSize);
        }
    }

    private static void FillInsideClusters(float[] offsets)
    {
        var known = 0;
        for (var i = 1; i < offsets.Length; i++)
        {
            if (float.IsNaN(offsets[i])) continue;
            for (var j = known + 1; j < i; j++)
                offsets[j] = offsets[known] + (offsets[i] - offsets[known]) * (j - known) / (i - known);
            known = i;
        }
    }
}
