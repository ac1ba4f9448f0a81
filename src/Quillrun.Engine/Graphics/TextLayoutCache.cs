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

    private readonly ShapedText _shaped = new();
    private TextLine[] _lines = new TextLine[2];
    private string? _value;
    private FontStyle _style;
    private bool _tabular;
    private bool _shapeValid;
    private float _maxWidthEm = float.NaN;
    private bool _linesValid;
    private (float width, float height, float size, TextAlignment alignment) _blobKey;
    private SKTextBlob? _blob;
    private bool _blobValid;

    public int LineCount { get; private set; }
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
        _shapeValid = true;
        _linesValid = false;
    }

    /// <summary>Shapes if needed and breaks into lines at <paramref name="width"/> (when the label wraps).</summary>
    public void Update(Text text, float width)
    {
        EnsureShaped(text);
        var maxWidthEm = text.Wrap && text.FontSize > 0 ? Math.Max(0, width) / text.FontSize : float.PositiveInfinity;
        if (_linesValid && maxWidthEm.Equals(_maxWidthEm)) return;
        _maxWidthEm = maxWidthEm;
        LineCount = TextLines.Break(_shaped, _value!, maxWidthEm, ref _lines);
        _linesValid = true;
        _blobValid = false;
    }

    public float Height(float size) => LineCount * Face.LineHeight * size;

    public float WidestParagraph(float size) => TextLines.WidestParagraph(_shaped, _value!) * size;

    /// <summary>The lines placed in a rect of the given size, origin at its upper-left corner, y down.</summary>
    public SKTextBlob? GetBlob(float width, float height, float size, TextAlignment alignment)
    {
        var key = (width, height, size, alignment);
        if (_blobValid && key == _blobKey) return _blob;
        _blob?.Dispose();
        _blob = LineCount == 0 || size <= 0 ? null : Build(width, height, size, alignment);
        _blobKey = key;
        _blobValid = true;
        return _blob;
    }

    private SKTextBlob? Build(float width, float height, float size, TextAlignment alignment)
    {
        var lineHeight = Face.LineHeight * size;
        var row = (int)alignment / 3;
        var column = (int)alignment % 3;
        var top = row switch { 0 => 0, 1 => (height - LineCount * lineHeight) / 2, _ => height - LineCount * lineHeight };
        var baseline = top + Face.BaselineInLine * size;
        for (var i = 0; i < LineCount; i++, baseline += lineHeight)
        {
            var line = _lines[i];
            var x = column switch { 0 => 0, 1 => (width - line.Width * size) / 2, _ => width - line.Width * size };
            AddLine(line, x, baseline, size);
        }
        return Builder.Build();
    }

    /// <summary>Adds a line as one positioned run per face.</summary>
    private void AddLine(TextLine line, float x, float baseline, float size)
    {
        var origin = line.Start < line.End ? _shaped.Pen[line.Start] : 0;
        for (var start = line.Start; start < line.End;)
        {
            var face = _shaped.Face[start];
            var end = start + 1;
            while (end < line.End && _shaped.Face[end] == face) end++;
            var count = end - start;
            if (_positions.Length < count) _positions = new SKPoint[Math.Max(count, _positions.Length * 2)];
            for (var g = start; g < end; g++)
                _positions[g - start] = new SKPoint(
                    x + (_shaped.Pen[g] + _shaped.OffsetX[g] - origin) * size,
                    baseline - _shaped.OffsetY[g] * size);
            Builder.AddPositionedRun(_shaped.Glyphs.AsSpan(start, count), face.FontAt(size), _positions.AsSpan(0, count));
            start = end;
        }
    }

    public void Dispose()
    {
        _blob?.Dispose();
        _blob = null;
        _blobValid = false;
    }
}
