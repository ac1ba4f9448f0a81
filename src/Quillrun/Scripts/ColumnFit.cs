using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// A right-hand column of a row (a time) as wide as its text, up to a limit, and the labels beside
/// it taking the rest of the row: a short time leaves a long name its room.
/// </summary>
public sealed class ColumnFit : Behaviour
{
    public Text Column = null!;
    public readonly List<Text> Beside = new();
    public float MaxWidth;

    /// <summary>Room between the column and the row's right edge.</summary>
    public float RightInset = Theme.Margin;

    private float _width = float.NaN;

    protected override void Update()
    {
        var width = Column.Value.Length == 0 ? 0 : Math.Min(MaxWidth, TextLayout.GetPreferredWidth(Column));
        if (width == _width) return;
        _width = width;
        var column = Column.RectTransform;
        column.OffsetMin = new(-RightInset - width, column.OffsetMin.Y);
        foreach (var label in Beside)
            label.RectTransform.OffsetMax = new(-(width > 0 ? RightInset + width + Theme.Margin : RightInset), label.RectTransform.OffsetMax.Y);
    }
}
