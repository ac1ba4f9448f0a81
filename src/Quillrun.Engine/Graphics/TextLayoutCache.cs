using SkiaSharp;

namespace Quillrun.Engine;

/// <summary>
/// What one <see cref="Text"/> last shaped, broke into lines and built as a text blob. Each stage is
/// redone only when its inputs change, so an unchanged label costs nothing per frame and a changing
/// one reuses its buffers. Callers hold <see cref="TextLayout.Gate"/>.
/// </summary>
internal sealed class TextLayoutCache : IDisposable
{
    private static readonly SKTextBlobBuilder Builder = new();
    private static SKPoint[] _positions = new SKPoint[64];
    private static SKRect[] _glyphBounds = new SKRect[64];
    private static ushort[] _glyphs = new ushort[64];

    private const string EllipsisMark = "\u2026";

    private readonly ShapedText _shaped = new();
    private readonly ShapedText _shortened = new();
    /// <summary>The shortened text on show when an ellipsizing label does not fit, else null.</summary>
    private string? _shortenedValue;
    private float _fitWidthEm = float.NaN;
    private TextLine[] _lines = new TextLine[2];
    private string? _value;
    private FontStyle _style;
    private bool _tabular;
    private bool _shapeValid;
    /// <summary>The widest paragraph of the shaped text in ems, NaN until asked for.</summary>
    private float _widestEm = float.NaN;
    private float _maxWidthEm = float.NaN;
    private bool _balance;
    private bool _linesValid;
    private (float width, float height, float size, TextAlignment alignment, float scale) _blobKey;
    private SKTextBlob? _blob;
    private bool _blobValid;

    public int LineCount { get; private set; }

    /// <summary>The size the lines were laid out for: the label's, or smaller where it shrinks to fit.</summary>
    public float Size { get; private set; }

    /// <summary>Width of line <paramref name="index"/> in ems.</summary>
    public float LineWidth(int index) => _lines[index].Width;

    /// <summary>True when the last layout cut the text to fit and ended it in an ellipsis.</summary>
    public bool IsShortened => _shortenedValue is not null;

    /// <summary>
    /// Where the last blob's glyphs put ink, in its coordinates: tighter than the blob's own bounds,
    /// which take the font's whole box around every glyph.
    /// </summary>
    public SKRect InkBounds { get; private set; }
    public FontFace Face { get; private set; } = null!;

    /// <summary>Shapes the label again if its value or style changed.</summary>
    public void EnsureShaped(Text text)
    {
        if (_shapeValid && text.FontStyle == _style && text.TabularDigits == _tabular && string.Equals(text.Value, _value)) return;
        _value = text.Value;
        _style = text.FontStyle;
        _tabular = text.TabularDigits;
        Face = Fonts.For(_style);
        TextShaper.Shape(_value, _style, _tabular, _shaped);
        _widestEm = float.NaN;
        _shapeValid = true;
        _linesValid = false;
    }

    /// <summary>Shapes if needed and breaks into lines at <paramref name="width"/> (when the label wraps).</summary>
    public void Update(Text text, float width)
    {
        EnsureShaped(text);
        Size = FitSize(text, Math.Max(0, width));
        var widthEm = Size > 0 ? Math.Max(0, width) / Size : float.PositiveInfinity;
        var maxWidthEm = text.Wrap ? widthEm : float.PositiveInfinity;
        var fitWidthEm = text.Ellipsis && !text.Wrap ? widthEm : float.PositiveInfinity;
        var balance = text.Balance && text.Wrap;
        if (_linesValid && maxWidthEm.Equals(_maxWidthEm) && fitWidthEm.Equals(_fitWidthEm) && balance == _balance) return;
        _maxWidthEm = maxWidthEm;
        _fitWidthEm = fitWidthEm;
        _balance = balance;
        Shorten(fitWidthEm);
        LineCount = TextLines.Break(Shown, _shortenedValue ?? _value!, maxWidthEm, ref _lines);
        if (balance && LineCount > 1) Balance(maxWidthEm);
        _linesValid = true;
        _blobValid = false;
    }

    /// <summary>Shaped widths are in ems, so the size that fits is one division.</summary>
    private float FitSize(Text text, float width)
    {
        if (text.MinFontSize <= 0 || text.Wrap) return text.FontSize;
        var widthEm = WidestEm;
        return widthEm * text.FontSize <= width ? text.FontSize : Math.Max(Math.Min(text.MinFontSize, text.FontSize), width / widthEm);
    }

    /// <summary>Breaks again at the narrowest width that keeps the number of lines, which evens their lengths.</summary>
    private void Balance(float maxWidthEm)
    {
        var (count, text) = (LineCount, _shortenedValue ?? _value!);
        float low = Shown.Width / count, high = maxWidthEm;
        for (var step = 0; step < 12 && high - low > 0.05f; step++)
        {
            var mid = (low + high) / 2;
            if (TextLines.Break(Shown, text, mid, ref _lines) == count) high = mid;
            else low = mid;
        }
        LineCount = TextLines.Break(Shown, text, high, ref _lines);
    }

    private ShapedText Shown => _shortenedValue is null ? _shaped : _shortened;

    /// <summary>
    /// Cuts a single line that is wider than <paramref name="fitWidthEm"/> at the last glyph that
    /// leaves room for an ellipsis. Runs only when the text or the width changes.
    /// </summary>
    private void Shorten(float fitWidthEm)
    {
        _shortenedValue = null;
        if (_shaped.Width <= fitWidthEm || _value!.Contains('\n')) return;
        TextShaper.Shape(EllipsisMark, _style, _tabular, _shortened);
        var room = fitWidthEm - _shortened.Width;
        var keep = 0;
        while (keep < _shaped.Count && _shaped.Span(0, keep + 1) <= room) keep++;
        var cut = keep < _shaped.Count ? _shaped.Cluster[keep] : _value.Length;
        _shortenedValue = _value[..cut].TrimEnd() + EllipsisMark;
        TextShaper.Shape(_shortenedValue, _style, _tabular, _shortened);
    }

    public float Height(float size) => LineCount * Face.LineHeight * size;

    public float WidestParagraph(float size) => WidestEm * size;

    private float WidestEm => float.IsNaN(_widestEm) ? _widestEm = TextLines.WidestParagraph(_shaped, _value!) : _widestEm;

    /// <summary>
    /// The lines placed in a rect of the given size, origin at its upper-left corner, y down, and
    /// built at <paramref name="scale"/> device pixels to the unit (<see cref="InkBounds"/> stays in units).
    /// </summary>
    public SKTextBlob? GetBlob(float width, float height, float size, TextAlignment alignment, float scale = 1)
    {
        var key = (width, height, size, alignment, scale);
        if (_blobValid && key == _blobKey) return _blob;
        _blob?.Dispose();
        InkBounds = SKRect.Empty;
        _blob = LineCount == 0 || size <= 0 ? null : Build(width, height, size, alignment, scale);
        _blobKey = key;
        _blobValid = true;
        return _blob;
    }

    /// <summary>Whether <paramref name="blob"/> is the blob the last layout built and still stands.</summary>
    public bool HoldsBlob(object? blob) => _blobValid && _linesValid && _blob is not null && ReferenceEquals(_blob, blob);

    private SKTextBlob? Build(float width, float height, float size, TextAlignment alignment, float scale)
    {
        var lineHeight = Face.LineHeight * size;
        var row = (int)alignment / 3;
        var column = (int)alignment % 3;
        var top = row switch { 0 => 0, 1 => (height - LineCount * lineHeight) / 2, _ => height - LineCount * lineHeight };
        var baseline = top + Face.BaselineInLine * size;
        for (var i = 0; i < LineCount; i++, baseline += lineHeight)
        {
            var line = _lines[i];
            var x = TextLayout.StartColumn(column, line.Start < line.End && Shown.RtlParagraph[line.Start]) switch
            {
                0 => 0,
                1 => (width - line.Width * size) / 2,
                _ => width - line.Width * size,
            };
            AddLine(line, x, baseline, size, scale);
        }
        return Builder.Build();
    }

    /// <summary>Adds a line in visual order, as one positioned run per stretch of glyphs in one face.</summary>
    private void AddLine(TextLine line, float x, float baseline, float size, float scale)
    {
        var shown = Shown;
        var order = shown.PlaceVisually(line.Start, line.End);
        if (_positions.Length < order.Length) _positions = new SKPoint[Math.Max(order.Length, _positions.Length * 2)];
        if (_glyphs.Length < order.Length) _glyphs = new ushort[_positions.Length];
        for (var start = 0; start < order.Length;)
        {
            var face = shown.Face[line.Start + order[start]];
            var end = start;
            for (; end < order.Length && shown.Face[line.Start + order[end]] == face; end++)
            {
                var g = line.Start + order[end];
                _glyphs[end - start] = shown.Glyphs[g];
                _positions[end - start] = new SKPoint(x + (shown.VisualLeft[g] + shown.OffsetX[g]) * size, baseline - shown.OffsetY[g] * size);
            }
            var count = end - start;
            var glyphs = _glyphs.AsSpan(0, count);
            var font = face.FontAt(size);
            AddInk(glyphs, font, count);
            var positions = _positions.AsSpan(0, count);
            if (scale != 1)
            {
                font = face.FontAt(size * scale);
                foreach (ref var p in positions) p = new SKPoint(p.X * scale, p.Y * scale);
            }
            Builder.AddPositionedRun(glyphs, font, positions);
            start = end;
        }
    }

    /// <summary>Takes the run's glyph outlines, at the positions just computed, into <see cref="InkBounds"/>.</summary>
    private void AddInk(ReadOnlySpan<ushort> glyphs, SKFont font, int count)
    {
        if (_glyphBounds.Length < count) _glyphBounds = new SKRect[Math.Max(count, _glyphBounds.Length * 2)];
        font.GetGlyphWidths(glyphs, Span<float>.Empty, _glyphBounds.AsSpan(0, count));
        var ink = InkBounds;
        for (var i = 0; i < count; i++)
        {
            var bounds = _glyphBounds[i];
            if (bounds.IsEmpty) continue;
            bounds.Offset(_positions[i]);
            if (ink.IsEmpty) ink = bounds;
            else ink.Union(bounds);
        }
        InkBounds = ink;
    }

    public void Dispose()
    {
        _blob?.Dispose();
        _blob = null;
        _blobValid = false;
    }
}
