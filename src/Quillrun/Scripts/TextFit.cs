using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// A label on one line at its full size while it fits, else wrapped at a size that may be smaller,
/// else on one shortened line at that size: a picker's title is what the user is choosing (a composed
/// name, a search) and its rows are told apart by the ends of their names, so as much as can show must.
/// </summary>
public sealed class TextFit : Behaviour
{
    public Text Title = null!;
    public float FullSize;
    public float WrappedSize;

    private string? _fitted;
    private float _width = float.NaN;

    protected override void Update()
    {
        var width = Title.RectTransform.Rect.Width;
        if (Title.Value == _fitted && width == _width) return;
        (_fitted, _width) = (Title.Value, width);
        Title.FontSize = FullSize;
        Title.Wrap = Title.Balance = false;
        if (TextLayout.GetPreferredWidth(Title) <= width) return;
        Title.FontSize = WrappedSize;
        Title.Wrap = Title.Balance = true;
        // Past the lines the box holds, the middle would show without either end: one line with an ellipsis reads better.
        if (TextLayout.GetPreferredHeight(Title, width) > Title.RectTransform.Rect.Height) Title.Wrap = Title.Balance = false;
    }
}
