using System.Numerics;

namespace Quillrun.Engine;

/// <summary>
/// Places its children in cells of <see cref="CellSize"/>, rows filled left to right from the top;
/// the number of columns is what fits the width (at least one).
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;

    public Vector2 CellSize { get => _cellSize; set => SetProperty(ref _cellSize, value); }
    public Vector2 Spacing { get => _spacing; set => SetProperty(ref _spacing, value); }

    /// <summary>Columns that fit the current width.</summary>
    public int ColumnCount
    {
        get
        {
            var step = CellSize.X + Spacing.X;
            if (step <= 0) return Math.Max(1, Children.Count);
            // A little slack so that a width made for n columns is not lost to rounding.
            return Math.Max(1, (int)MathF.Floor((Width - Padding.Horizontal + Spacing.X + 0.001f) / step));
        }
    }

    protected override void CalculateHorizontal()
    {
        var columns = (int)MathF.Ceiling(MathF.Sqrt(Children.Count));
        MinWidth = Padding.Horizontal + CellSize.X;
        PreferredWidth = Padding.Horizontal + Extent(columns, CellSize.X, Spacing.X);
    }

    protected override void CalculateVertical()
    {
        var rows = (Children.Count + ColumnCount - 1) / ColumnCount;
        MinHeight = PreferredHeight = Padding.Vertical + Extent(rows, CellSize.Y, Spacing.Y);
    }

    protected override void SetHorizontal()
    {
        var columns = ColumnCount;
        for (var i = 0; i < Children.Count; i++)
            LayoutUtility.SetLeftAndWidth(Children[i].Transform, Padding.Left + i % columns * (CellSize.X + Spacing.X), CellSize.X);
    }

    protected override void SetVertical()
    {
        var columns = ColumnCount;
        for (var i = 0; i < Children.Count; i++)
            LayoutUtility.SetTopAndHeight(Children[i].Transform, Padding.Top + i / columns * (CellSize.Y + Spacing.Y), CellSize.Y);
    }

    private static float Extent(int count, float cell, float spacing) => count <= 0 ? 0 : count * cell + (count - 1) * spacing;
}
