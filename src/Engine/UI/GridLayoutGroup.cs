using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places the children in a grid of equal cells, row by row (or column by column) from a start corner. With a
/// flexible constraint as many cells fit across as the width allows; otherwise the column or row count is fixed.
/// The block of cells sits in the group by the child alignment.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    [field: Serialized]
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    [field: Serialized]
    public Vector2 Spacing { get; set; }

    [field: Serialized]
    public GridCorner StartCorner { get; set; }

    /// <summary>The axis that fills first.</summary>
    [field: Serialized]
    public GridAxis StartAxis { get; set; }

    [field: Serialized]
    public GridConstraint Constraint { get; set; }

    /// <summary>The fixed number of columns or rows (at least 1).</summary>
    [field: Serialized]
    public int ConstraintCount { get; set; } = 2;

    private protected override void AddSettings(ref HashCode hash)
    {
        hash.Add(CellSize);
        hash.Add(Spacing);
        hash.Add(StartCorner);
        hash.Add(StartAxis);
        hash.Add(Constraint);
        hash.Add(ConstraintCount);
    }

    public override void SetLayoutHorizontal()
    {
        CollectChildren();
        PlaceAlong(0);
    }

    public override void SetLayoutVertical()
    {
        CollectChildren();
        PlaceAlong(1);
    }

    void PlaceAlong(int axis)
    {
        int count = RectChildren.Count;
        if (count == 0) return;
        Measure(count, out int perLine, out int columns, out int rows);
        var cell = CellSize;
        var spacing = Spacing;
        float cellLength = axis == 0 ? cell.X : cell.Y;
        float step = cellLength + (axis == 0 ? spacing.X : spacing.Y);
        int cells = axis == 0 ? columns : rows;
        float required = cells * cellLength + (cells - 1) * (axis == 0 ? spacing.X : spacing.Y);
        float start = GetStartOffset(axis, required);
        bool flip = axis == 0 ? ((int)StartCorner & 1) != 0 : ((int)StartCorner & 2) != 0;
        for (int i = 0; i < count; i++)
        {
            int main = i % perLine;
            int cross = i / perLine;
            int column = StartAxis == GridAxis.Horizontal ? main : cross;
            int row = StartAxis == GridAxis.Horizontal ? cross : main;
            int index = axis == 0 ? column : row;
            if (flip) index = cells - 1 - index;
            SetChildAlongAxis(RectChildren[i], axis, start + step * index, cellLength);
        }
    }

    /// <summary>Cells per line of the start axis, and the columns and rows the children take.</summary>
    void Measure(int count, out int perLine, out int columns, out int rows)
    {
        var size = RectTransform.Size;
        var cell = CellSize;
        var spacing = Spacing;
        int across;
        int down;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                across = Math.Max(1, ConstraintCount);
                down = (count + across - 1) / across;
                break;
            case GridConstraint.FixedRowCount:
                down = Math.Max(1, ConstraintCount);
                across = (count + down - 1) / down;
                break;
            default:
                across = Fit(size.X - Padding.Horizontal, cell.X, spacing.X);
                down = Fit(size.Y - Padding.Vertical, cell.Y, spacing.Y);
                break;
        }
        if (StartAxis == GridAxis.Horizontal)
        {
            perLine = across;
            columns = Math.Clamp(across, 1, count);
            rows = Math.Clamp(down, 1, (count + perLine - 1) / perLine);
        }
        else
        {
            perLine = down;
            rows = Math.Clamp(down, 1, count);
            columns = Math.Clamp(across, 1, (count + perLine - 1) / perLine);
        }
    }

    /// <summary>How many cells fit in length (at least one); any number when a cell takes no room.</summary>
    static int Fit(float length, float cell, float spacing)
    {
        float step = cell + spacing;
        if (step <= 0f) return int.MaxValue;
        return Math.Max(1, (int)MathF.Floor((length + spacing + 0.001f) / step));
    }
}

/// <summary>The corner a grid starts filling from.</summary>
public enum GridCorner
{
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
}

/// <summary>The axis a grid fills first.</summary>
public enum GridAxis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>What fixes a grid's shape: the width (flexible), a column count or a row count.</summary>
public enum GridConstraint
{
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}
