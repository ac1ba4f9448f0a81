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
    public float Width;

    public void Clear()
    {
        Count = 0;
        Width = 0;
    }

    public void Add(ushort glyph, int cluster, float advance, float offsetX, float offsetY, FontFace face)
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
        Width += advance;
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
    }
}
