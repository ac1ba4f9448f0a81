namespace Quillrun.Engine;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldItalic = 3,
}

/// <summary>A text label, shaped with the system's sans-serif face.</summary>
public sealed partial class Text : Graphic, ILayoutElement
{
    private TextLayoutCache? _layoutCache;

    private string _text = "";
    private float _fontSize = 44;
    private FontStyle _fontStyle;
    private TextAlignment _alignment = TextAlignment.MiddleLeft;
    private bool _wrap, _balance;
    private bool _tabularDigits;
    private bool _ellipsis;
    private float _minFontSize;

    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            if (!PlacedByGroup)
            {
                _text = value;
                InvalidateLayout();
                return;
            }
            // A group places it by its size: a new text of the same size (a running time in tabular digits) is only drawn again.
            var before = (PreferredWidth, PreferredHeight);
            _text = value;
            if ((PreferredWidth, PreferredHeight) == before) Invalidate();
            else InvalidateLayout();
        }
    }

    /// <summary>Laid out before under a group, so its old size is known without shaping it again.</summary>
    private bool PlacedByGroup => _layoutCache is not null && IsAttached && Owner.Scene is not null && Owner.Parent is { } parent
        && LayoutRebuilder.PlacesChildren(parent) && !LayoutRebuilder.HasController(Owner);

    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; InvalidateLayout(); } } }
    public FontStyle FontStyle { get => _fontStyle; set { if (_fontStyle != value) { _fontStyle = value; InvalidateLayout(); } } }
    public TextAlignment Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; Invalidate(); } } }

    /// <summary>Wraps at the rectangle's width; otherwise the line overflows to the right or is clipped by a viewport.</summary>
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; InvalidateLayout(); } } }

    /// <summary>A wrapped text breaks into lines of even length, so that no word is left alone on the last line.</summary>
    public bool Balance { get => _balance; set { if (_balance != value) { _balance = value; InvalidateLayout(); } } }

    /// <summary>Equal-width digits (OpenType tnum), so a running time does not jitter.</summary>
    public bool TabularDigits { get => _tabularDigits; set { if (_tabularDigits != value) { _tabularDigits = value; InvalidateLayout(); } } }

    /// <summary>A single line too wide for its rectangle is cut and ends in an ellipsis.</summary>
    public bool Ellipsis { get => _ellipsis; set { if (_ellipsis != value) { _ellipsis = value; InvalidateLayout(); } } }

    /// <summary>
    /// Above 0, a single line wider than its rectangle is drawn smaller, down to this size, so a long
    /// time stays whole. Measured only when the text or the width changes.
    /// </summary>
    public float MinFontSize { get => _minFontSize; set { if (_minFontSize != value) { _minFontSize = value; InvalidateLayout(); } } }

    /// <summary>The size the text is drawn at after its last layout: <see cref="FontSize"/> unless it shrank to fit.</summary>
    public float ShownFontSize => _layoutCache?.Size ?? _fontSize;

    /// <summary>True when the last layout had to cut the text, which then ends in an ellipsis.</summary>
    public bool IsCut => _layoutCache?.IsShortened == true;

    public bool Italic
    {
        get => (_fontStyle & FontStyle.Italic) != 0;
        set => FontStyle = value ? _fontStyle | FontStyle.Italic : _fontStyle & ~FontStyle.Italic;
    }

    /// <summary>Shaped lines and text blob of the last layout; see <see cref="TextLayout"/>.</summary>
    internal TextLayoutCache LayoutCache => _layoutCache ??= new TextLayoutCache();

    public float MinWidth => 0;
    public float PreferredWidth => TextLayout.GetPreferredWidth(this);
    public float FlexibleWidth => -1;
    public float MinHeight => 0;

    /// <summary>Height of the text at its current width (so a wrapping label grows with its lines).</summary>
    public float PreferredHeight => TextLayout.GetPreferredHeight(this, RectTransform.Rect.Width);
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    internal override void Detached()
    {
        lock (TextLayout.Gate) _layoutCache?.Dispose();
    }
}
