using System.Numerics;

namespace Quillrun.Engine;

/// <summary>
/// What a text field shows: the part of its text that fits the label (scrolled so that the caret
/// stays in view while editing), a caret and a selection highlight drawn as children of the label.
/// </summary>
internal sealed class InputFieldDisplay
{
    private readonly InputField _field;
    private Image? _caret, _selection;
    private int _start, _end;

    public InputFieldDisplay(InputField field) => _field = field;

    public SceneObject? Caret => _caret?.Owner;
    public SceneObject? Selection => _selection?.Owner;

    /// <summary>Puts the visible part of the text into the label and places caret and selection.</summary>
    public void Show(TextEditBuffer buffer, bool editing)
    {
        if (_field.TextComponent is not { IsAttached: true } label) return;
        Scroll(buffer, label, editing);
        label.Value = buffer.Text[_start.._end];
        var visible = editing && label.Owner.ActiveInHierarchy;
        if (!visible && _caret is null) return;
        _caret ??= Decoration(label, "Caret", _field.CaretColor);
        _selection ??= Decoration(label, "Selection", _field.SelectionColor);
        _caret.Owner.SetActive(visible && !buffer.HasSelection);
        _selection.Owner.SetActive(visible && buffer.HasSelection);
        if (!visible) return;

        var offsets = Offsets(label);
        var lineStart = LineStart(label);
        float X(int index) => lineStart + offsets[Math.Clamp(index, _start, _end) - _start];
        var caretX = X(buffer.Caret);
        Place(label, _caret, caretX - _field.CaretWidth / 2, caretX + _field.CaretWidth / 2);
        Place(label, _selection, X(buffer.SelectionStart), X(buffer.SelectionEnd));
    }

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
        if (!editing || x[^1] <= width)
        {
            // Outside an edit the whole text is shown (and clipped by the field's mask, if any).
            _start = 0;
            _end = text.Length;
            return;
        }
        var bounds = buffer.Boundaries();
        var caret = buffer.Caret;
        var i = Math.Max(0, bounds.IndexOf(Math.Min(_start, caret)));
        while (i < bounds.Count - 1 && x[caret] - x[bounds[i]] > width) i++;
        // Scrolled back only as far as the end of the text still fills the width.
        while (i > 0 && x[^1] - x[bounds[i - 1]] <= width) i--;
        _start = bounds[i];
        _end = bounds.Last(b => b == _start || (b > _start && x[b] - x[_start] <= width));
    }

    private static float[] Offsets(Text label) =>
        TextLayout.GetCaretOffsets(label.Value, label.FontSize, label.FontStyle, label.TabularDigits);

    /// <summary>Where the label's line starts, from its rectangle's left edge, as the renderer aligns it.</summary>
    private static float LineStart(Text label)
    {
        var lineWidth = TextLayout.MeasureWidth(label.Value, label.FontSize, label.FontStyle, label.TabularDigits);
        return (int)label.Alignment % 3 * 0.5f * (label.RectTransform.Rect.Width - lineWidth);
    }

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
