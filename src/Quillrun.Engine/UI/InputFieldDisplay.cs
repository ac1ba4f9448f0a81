using System.Numerics;

namespace Quillrun.Engine;

/// <summary>
/// What a text field shows: the part of its text that fits the label (scrolled so that the caret
/// stays in view while editing), a caret and a selection highlight drawn as children of the label.
/// </summary>
internal sealed class InputFieldDisplay
{
    private readonly InputField _field;
    private readonly List<Image> _selection = new();
    private Image? _caret;
    private int _start, _end;

    public InputFieldDisplay(InputField field) => _field = field;

    public SceneObject? Caret => _caret?.Owner;
    /// <summary>The first selection highlight; a selection across directions has one per stretch.</summary>
    public SceneObject? Selection => _selection.Count > 0 ? _selection[0].Owner : null;

    /// <summary>Puts the visible part of the text into the label and places caret and selection.</summary>
    public void Show(TextEditBuffer buffer, bool editing)
    {
        if (_field.TextComponent is not { IsAttached: true } label) return;
        Scroll(buffer, label, editing);
        label.Value = buffer.Text[_start.._end];
        var visible = editing && label.Owner.ActiveInHierarchy;
        if (!visible && _caret is null) return;
        _caret ??= Decoration(label, "Caret", _field.CaretColor);
        _caret.Owner.SetActive(visible && !buffer.HasSelection);
        var spans = visible && buffer.HasSelection ? SelectionSpans(buffer, label) : [];
        for (var i = 0; i < Math.Max(spans.Count, _selection.Count); i++)
        {
            if (i == _selection.Count) _selection.Add(Decoration(label, "Selection", _field.SelectionColor));
            _selection[i].Owner.SetActive(i < spans.Count);
        }
        if (!visible) return;

        var lineStart = LineStart(label);
        var caretX = lineStart + Offsets(label)[Math.Clamp(buffer.Caret, _start, _end) - _start];
        Place(label, _caret, caretX - _field.CaretWidth / 2, caretX + _field.CaretWidth / 2);
        for (var i = 0; i < spans.Count; i++) Place(label, _selection[i], lineStart + spans[i].left, lineStart + spans[i].right);
    }

    /// <summary>The selection's stretches in the shown part of the text, in visual order.</summary>
    private List<(float left, float right)> SelectionSpans(TextEditBuffer buffer, Text label) =>
        TextLayout.GetSelectionSpans(label.Value, label.FontSize, Math.Clamp(buffer.SelectionStart, _start, _end) - _start,
            Math.Clamp(buffer.SelectionEnd, _start, _end) - _start, label.FontStyle, label.TabularDigits);

    public void SetCaretOn(bool on, TextEditBuffer buffer) => _caret?.Owner.SetActive(on && !buffer.HasSelection);

    /// <summary>The caret index (into the whole text) nearest to a world point.</summary>
    public int IndexAt(TextEditBuffer buffer, Vector2 world)
    {
        if (_field.TextComponent is not { IsAttached: true } label) return buffer.Text.Length;
        var rt = label.RectTransform;
        if (!Matrix3x2.Invert(rt.LocalToWorld, out var toLocal)) return buffer.Text.Length;
        var x = Vector2.Transform(world, toLocal).X - rt.Rect.XMin - LineStart(label);
        return _start + TextLayout.GetCaretIndex(label.Value, label.FontSize, x, label.FontStyle, label.TabularDigits);
    }

    /// <summary>Chooses the visible window [_start, _end): all of the text if it fits, else a stretch that holds the caret.</summary>
    private void Scroll(TextEditBuffer buffer, Text label, bool editing)
    {
        var text = buffer.Text;
        var width = label.RectTransform.Rect.Width;
        var x = TextLayout.GetCaretOffsets(text, label.FontSize, label.FontStyle, label.TabularDigits);
        var total = TextLayout.MeasureWidth(text, label.FontSize, label.FontStyle, label.TabularDigits);
        if (!editing || total <= width)
        {
            // Outside an edit the whole text is shown (and clipped by the field's mask, if any).
            _start = 0;
            _end = text.Length;
            return;
        }
        var bounds = buffer.Boundaries();
        var caret = buffer.Caret;
        var i = Math.Max(0, bounds.IndexOf(Math.Min(_start, caret)));
        // Distances, not differences: in right-to-left text the offsets fall as the index grows.
        while (i < bounds.Count - 1 && Math.Abs(x[caret] - x[bounds[i]]) > width) i++;
        // Scrolled back only as far as the end of the text still fills the width.
        while (i > 0 && Math.Abs(x[^1] - x[bounds[i - 1]]) <= width) i--;
        _start = bounds[i];
        _end = bounds.Last(b => b == _start || (b > _start && Math.Abs(x[b] - x[_start]) <= width));
    }

    private static float[] Offsets(Text label) =>
        TextLayout.GetCaretOffsets(label.Value, label.FontSize, label.FontStyle, label.TabularDigits);

    /// <summary>Where the label's line starts, from its rectangle's left edge, as the renderer aligns it.</summary>
    private static float LineStart(Text label) =>
        TextLayout.LineStart(label.Value, label.FontSize, label.RectTransform.Rect.Width, label.Alignment, label.FontStyle, label.TabularDigits);

    /// <summary>Spans x from <paramref name="left"/> to <paramref name="right"/> (from the label's left edge) over its line.</summary>
    private static void Place(Text label, Image image, float left, float right)
    {
        var lineHeight = TextLayout.GetLineHeight(label.FontSize, label.FontStyle);
        var v = 1 - (int)label.Alignment / 3 * 0.5f;
        image.RectTransform.Set(new Vector2(0, v), new Vector2(0, v),
            new Vector2(left, -v * lineHeight), new Vector2(right, (1 - v) * lineHeight));
    }

    private static Image Decoration(Text label, string name, Color color)
    {
        var image = new SceneObject(name, label.Owner).AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
