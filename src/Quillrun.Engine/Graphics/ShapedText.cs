namespace Quillrun.Engine;

/// <summary>
/// Glyphs of a shaped string in ems (size independent), in growable buffers that are reused from
/// one shaping to the next so a changing label does not allocate.
/// </summary>
internal sealed class ShapedText
{
    public int Count;
    public ushort[] Glyphs = new ushort[16];
    /// <summary>Pen position before each glyph.</summary>
    public float[] Pen = new float[16];
    public float[] Advance = new float[16];
    public float[] OffsetX = new float[16];
    /// <summary>Shift of each glyph, y-up as HarfBuzz gives it.</summary>
    public float[] OffsetY = new float[16];
    /// <summary>UTF-16 index of the first character of each glyph's cluster.</summary>
    public int[] Cluster = new int[16];
    public FontFace[] Face = new FontFace[16];
    /// <summary>Bidirectional embedding level of each glyph; odd levels run right to left.</summary>
    public byte[] Level = new byte[16];
    /// <summary>Whether each glyph's paragraph runs right to left (its first strong character does).</summary>
    public bool[] RtlParagraph = new bool[16];
    /// <summary>Left edge of each glyph in its line's visual order, from the line's start, as <see cref="PlaceVisually"/> left it.</summary>
    public float[] VisualLeft = new float[16];
    public float Width;

    public void Clear()
    {
        Count = 0;
        Width = 0;
    }

    public void Add(ushort glyph, int cluster, float advance, float offsetX, float offsetY, FontFace face, byte level, bool rtlParagraph)
    {
        if (Count == Glyphs.Length) Grow();
        var i = Count++;
        Glyphs[i] = glyph;
        Cluster[i] = cluster;
        Pen[i] = Width;
        Advance[i] = advance;
        OffsetX[i] = offsetX;
        OffsetY[i] = offsetY;
        Face[i] = face;
        Level[i] = level;
        RtlParagraph[i] = rtlParagraph;
        Width += advance;
    }

    public bool IsRightToLeft(int glyph) => (Level[glyph] & 1) != 0;

    /// <summary>
    /// Orders the line of glyphs [start, end) for display and sets their <see cref="VisualLeft"/>;
    /// returns the visual order as offsets from <paramref name="start"/>. Glyphs are kept in logical
    /// order (a right-to-left run reversed back), so this puts every run where the reader sees it.
    /// </summary>
    public ReadOnlySpan<int> PlaceVisually(int start, int end)
    {
        var order = Bidi.VisualOrder(Level.AsSpan(start, end - start));
        float x = 0;
        foreach (var i in order)
        {
            VisualLeft[start + i] = x;
            x += Advance[start + i];
        }
        return order;
    }

    /// <summary>Width of glyphs [start, end) in ems.</summary>
    public float Span(int start, int end) => end <= start ? 0 : Pen[end - 1] + Advance[end - 1] - Pen[start];

    private void Grow()
    {
        var size = Glyphs.Length * 2;
        Array.Resize(ref Glyphs, size);
        Array.Resize(ref Pen, size);
        Array.Resize(ref Advance, size);
        Array.Resize(ref OffsetX, size);
        Array.Resize(ref OffsetY, size);
        Array.Resize(ref Cluster, size);
        Array.Resize(ref Face, size);
        Array.Resize(ref Level, size);
        Array.Resize(ref RtlParagraph, size);
        Array.Resize(ref VisualLeft, size);
    }
}
