using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// A title on one line at its full size while it fits, else on two balanced lines at a smaller size:
/// a picker's title is what the user is choosing (a composed name, a search), so its end must show.
/// </summary>
public sealed class TitleFit : Behaviour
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
        var fits = TextLayout.GetPreferredWidth(Title) <= width;
        Title.Wrap = Title.Balance = !fits;
        if (!fits) Title.FontSize = WrappedSize;
    }
}
