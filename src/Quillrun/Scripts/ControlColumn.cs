using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The control at the right of a settings row: half the row, but not narrower than its least width
/// unless that would leave the name less than half the row. A wide window shows whole
/// captions; a narrowed screen still shows a readable value beside a name that fits its row.
/// </summary>
public sealed class ControlColumn : Behaviour
{
    public RectTransform Control = null!;
    public RectTransform Label = null!;
    public float MinWidth;

    private float _rowWidth = float.NaN;

    protected override void Update()
    {
        var rowWidth = RectTransform.Rect.Width;
        if (rowWidth == _rowWidth) return;
        _rowWidth = rowWidth;
        var width = Math.Max(rowWidth / 2 - 1.5f * Theme.Margin, Math.Min(MinWidth, rowWidth / 2));
        Control.OffsetMin = new(-Theme.Margin - width, Control.OffsetMin.Y);
        Label.OffsetMax = new(-2 * Theme.Margin - width, Label.OffsetMax.Y);
    }
}
