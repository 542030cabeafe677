/*
 * Lets the base grid place all children, then moves those of an incomplete last row along the
 * horizontal axis only.
 */
using Engine.UI;

/// <summary>A grid whose last, incomplete row is centred, its children taken from the last one down.</summary>
public class MiddleIncreaseLayout : GridLayoutGroup
{
    public override void SetLayoutVertical()
    {
        base.SetLayoutVertical();
        float width = RectTransform.Rect.Width;
        var cell = CellSize;
        var spacing = Spacing;
        var padding = Padding;
        int columns = (int)MathF.Floor((spacing.X + width - padding.Left - padding.Right) / (spacing.X + cell.X));
        if (columns <= 0) return;
        int count = RectChildren.Count;
        int firstOfLastRow = columns * (count / columns);
        int inLastRow = count - firstOfLastRow;
        if (inLastRow == 0) return;
        float rowWidth = inLastRow * cell.X + (inLastRow - 1) * spacing.X;
        // With width 320, cells of 100, spacing 10 and no padding there are 3 columns; of 5
        // children, the last two span 210, so child 4 goes to 55 and child 3 to 165.
        float x = width / 2f - rowWidth / 2f + padding.Left;
        for (int i = count - 1; i >= firstOfLastRow; i--, x += cell.X + spacing.X)
        {
            SetChildAlongAxis(RectChildren[i], 0, x, cell.X);
        }
    }
}
