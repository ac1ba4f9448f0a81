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

    /// <summary>One sample per script that needs a fallback face, an emoji sequence and a right-to-left line.</summary>
    private static readonly string[] WarmUpSamples = ["Any% 1:23.45", "日本語 中文", "한국어", "שלום مرحبا 123", "ไทย", "🏃‍♂️ 😀 ❤️", "Ελληνικά Кириллица"];

    /// <summary>
    /// Finds and opens the fallback faces, the emoji face and ICU's bidirectional algorithm once, so
    /// that the first name in a new script does not stall a frame. Safe on any thread: it takes the
    /// shaping lock one sample at a time.
    /// </summary>
    public static void WarmUp()
    {
        var scratch = new ShapedText();
        foreach (var sample in WarmUpSamples)
            lock (Gate)
                TextShaper.Shape(sample, FontStyle.Normal, false, scratch);
    }

    /// <summary>Distance between two baselines; a text of n lines is n line heights tall.</summary>
    public static float GetLineHeight(float size, FontStyle style = FontStyle.Normal)
    {
        lock (Gate) return Fonts.For(style).LineHeight * size;
    }

    /// <summary>
    /// Caret x offsets of a single line, in visual order: element i is the x of the caret before
    /// UTF-16 index i (the leading edge of its character: the left of a left-to-right one, the right
    /// of a right-to-left one), element Length the caret after the last character, measured from the
    /// line's start (add <see cref="LineStart"/>). Indices inside a cluster (a surrogate pair, a
    /// ligature) get interpolated values; <see cref="GetCaretIndex"/> returns only real boundaries.
    /// </summary>
    public static float[] GetCaretOffsets(string text, float size, FontStyle style = FontStyle.Normal, bool tabularDigits = false)
    {
        lock (Gate) return CaretOffsets(text, size, style, tabularDigits, out _);
    }

    /// <summary>The caret index nearest to <paramref name="x"/> (from the line's start), never inside a cluster.</summary>
    public static int GetCaretIndex(string text, float size, float x, FontStyle style = FontStyle.Normal, bool tabularDigits = false)
    {
        lock (Gate)
        {
            var offsets = CaretOffsets(text, size, style, tabularDigits, out var real);
            var best = text.Length;
            var bestDistance = Math.Abs(offsets[^1] - x);
            for (var i = 0; i < text.Length; i++)
            {
                var distance = Math.Abs(offsets[i] - x);
                if (real[i] && distance < bestDistance) (best, bestDistance) = (i, distance);
            }
            return best;
        }
    }

    /// <summary>
    /// The stretches, left to right from the line's start, that show the characters [start, end) of
    /// a single line: one for plain text, several where directions mix.
    /// </summary>
    public static List<(float left, float right)> GetSelectionSpans(string text, float size, int start, int end,
        FontStyle style = FontStyle.Normal, bool tabularDigits = false)
    {
        var spans = new List<(float left, float right)>();
        lock (Gate)
        {
            TextShaper.Shape(text, style, tabularDigits, Scratch);
            var order = Scratch.PlaceVisually(0, Scratch.Count);
            foreach (var g in order)
            {
                if (Scratch.Cluster[g] < start || Scratch.Cluster[g] >= end) continue;
                var (left, right) = (Scratch.VisualLeft[g] * size, (Scratch.VisualLeft[g] + Scratch.Advance[g]) * size);
                if (spans.Count > 0 && Math.Abs(spans[^1].right - left) < 0.01f) spans[^1] = (spans[^1].left, right);
                else spans.Add((left, right));
            }
        }
        return spans;
    }

    /// <summary>Where a single line starts in a rectangle of <paramref name="width"/>, as a label aligns it.</summary>
    public static float LineStart(string text, float size, float width, TextAlignment alignment, FontStyle style = FontStyle.Normal,
        bool tabularDigits = false)
    {
        lock (Gate)
        {
            TextShaper.Shape(text, style, tabularDigits, Scratch);
            var lineWidth = TextLines.WidestParagraph(Scratch, text) * size;
            return StartColumn((int)alignment % 3, Scratch.Count > 0 && Scratch.RtlParagraph[0]) * 0.5f * (width - lineWidth);
        }
    }

    /// <summary>A start-aligned line (column 0) of a right-to-left paragraph is aligned to the right.</summary>
    internal static int StartColumn(int column, bool rtlParagraph) => column == 0 && rtlParagraph ? 2 : column;

    private static float[] CaretOffsets(string text, float size, FontStyle style, bool tabularDigits, out bool[] real)
    {
        var offsets = new float[text.Length + 1];
        real = new bool[text.Length + 1];
        Array.Fill(offsets, float.NaN);
        TextShaper.Shape(text, style, tabularDigits, Scratch);
        Scratch.PlaceVisually(0, Scratch.Count);
        for (var g = 0; g < Scratch.Count; g++)
        {
            var c = Scratch.Cluster[g];
            var rtl = Scratch.IsRightToLeft(g);
            var x = (Scratch.VisualLeft[g] + (rtl ? Scratch.Advance[g] : 0)) * size;
            if (float.IsNaN(offsets[c]) || (rtl ? x > offsets[c] : x < offsets[c])) offsets[c] = x;
            real[c] = true;
        }
        var last = Scratch.Count - 1;
        offsets[text.Length] = last < 0 ? 0
            : (Scratch.VisualLeft[last] + (Scratch.IsRightToLeft(last) ? 0 : Scratch.Advance[last])) * size;
        real[text.Length] = true;
        FillInsideClusters(offsets);
        return offsets;
    }

    /// <summary>Height of <paramref name="text"/> laid out at <paramref name="width"/> (wrapping if the label wraps).</summary>
    public static float GetPreferredHeight(Text text, float width)
    {
        lock (Gate)
        {
            var cache = text.LayoutCache;
            cache.Update(text, width);
            return cache.Height(cache.Size);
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
