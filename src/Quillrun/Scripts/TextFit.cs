using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// Keeps a right-aligned figure on its line: at its layout's size while it fits, smaller when a
/// long time (ten hours at hundredths) would run out of its rect or, while <see cref="Avoid"/>
/// shows, into that left-aligned label. Measured again only when the text's length or the
/// label's showing changes, as tabular digits keep the width of a length.
/// </summary>
public sealed class TextFit : Behaviour
{
    private const float Gap = 16;

    public Text Text = null!;
    public Text? Avoid;

    private float _size;
    private (int length, bool avoiding, float width) _measured = (-1, false, float.NaN);

    protected override void Start() => _size = Text.FontSize;

    protected override void Update()
    {
        var avoiding = Avoid is { Owner.ActiveInHierarchy: true };
        var width = Text.RectTransform.Rect.Width;
        if ((Text.Value.Length, avoiding, width) == _measured) return;
        _measured = (Text.Value.Length, avoiding, width);
        Text.FontSize = _size;
        // A gap at the left too, so that two figures side by side never touch.
        var room = width - (avoiding ? AvoidedWidth() : Gap);
        var needed = TextLayout.GetPreferredWidth(Text);
        if (needed > room && room > 0) Text.FontSize = _size * room / needed;
    }

    /// <summary>How far into the figure's rect, from its left edge, the label's text reaches.</summary>
    private float AvoidedWidth()
    {
        Span<Vector2> own = stackalloc Vector2[4], label = stackalloc Vector2[4];
        Text.RectTransform.GetWorldCorners(own);
        Avoid!.RectTransform.GetWorldCorners(label);
        return Math.Max(0, label[0].X + TextLayout.GetPreferredWidth(Avoid) + Gap - own[0].X);
    }
}
