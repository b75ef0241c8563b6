/*
 * Computes how many equal cells fit across and down, reports the space they need, and places the
 * children in them. The input methods turn the child count and constraint into sizes for the
 * layout system. The horizontal layout pass only sizes the cells on both axes, and the vertical
 * pass then places them on both axes. With a flexible constraint the row count depends on the
 * rectangle's current width, so the width has to be settled before the vertical input is
 * calculated.
 */
using System.Numerics;

namespace Huebook.Engine.UI.Layout;

/// <summary>Places its children in a grid of equal cells.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private GridCorner startCorner = GridCorner.UpperLeft;
    private GridAxis startAxis = GridAxis.Horizontal;
    private Vector2 cellSize = new(100f, 100f);
    private Vector2 spacing;
    private GridConstraint constraint = GridConstraint.Flexible;
    private int constraintCount = 2;
    private bool alignsFullLines;

    public GridCorner StartCorner
    {
        get => startCorner;
        set => Set(ref startCorner, value);
    }

    public GridAxis StartAxis
    {
        get => startAxis;
        set => Set(ref startAxis, value);
    }

    public Vector2 CellSize
    {
        get => cellSize;
        set => Set(ref cellSize, value);
    }

    public Vector2 Spacing
    {
        get => spacing;
        set => Set(ref spacing, value);
    }

    public GridConstraint Constraint
    {
        get => constraint;
        set => Set(ref constraint, value);
    }

    /// <summary>The fixed number of columns or rows (at least 1).</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        // The lower bound of 1 matters because the count is used as a divisor.
        set => Set(ref constraintCount, Math.Max(1, value));
    }

    /// <summary>
    /// Aligns the cells as if the rows (or columns) along the start axis were full: fewer cells than fit in one then
    /// start where a full one would rather than being aligned on their own (a gallery's single card is not centred).
    /// </summary>
    public bool AlignsFullLines
    {
        get => alignsFullLines;
        set => Set(ref alignsFullLines, value);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = RectChildren.Count;
        int minColumns, preferredColumns;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            minColumns = preferredColumns = constraintCount;
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            // Rounds up to whole columns: 7 children in 3 rows need 3. The small subtraction keeps
            // a quotient just above a whole number from adding a column.
            minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
        }
        else
        {
            // A flexible grid can shrink to one column but prefers a roughly square shape: 10
            // children give a root of 3.16 and so 4 columns.
            minColumns = 1;
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
        }
        float h = Padding.Horizontal;
        // Each column is counted with its gap and the surplus last gap is taken off: 3 columns of
        // 100 with spacing 10 need 320 plus padding.
        SetLayoutInputForAxis(
            h + (cellSize.X + spacing.X) * minColumns - spacing.X,
            h + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = RectChildren.Count;
        int minRows;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            minRows = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            minRows = constraintCount;
        }
        else
        {
            float width = RectTransform!.Rect.Width;
            // One spacing is added because n cells have only n - 1 gaps: a width of 320 with cells
            // of 100 and spacing 10 gives 330 / 110, so 3. The 0.001 absorbs rounding when the
            // cells fit exactly.
            int across = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            minRows = (int)MathF.Ceiling(count / (float)across);
        }
        float space = Padding.Vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var children = RectChildren;
        int count = children.Count;
        if (axis == 0)
        {
            // Sizes first, so that anything inside the cells lays out against the final cell size.
            for (int i = 0; i < count; i++)
            {
                var c = children[i];
                // The current anchored position is passed back in, since placement waits for the
                // vertical pass.
                c.SetDrivenAlongAxis(0, 0f, c.AnchoredPosition.X, cellSize.X);
                c.SetDrivenAlongAxis(1, 1f, c.AnchoredPosition.Y, cellSize.Y);
            }
            return;
        }
        if (count == 0) return;

        var rect = RectTransform!.Rect;
        int across, down;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            across = constraintCount;
            // Integer division rounded up: 7 children in 3 columns give 9 / 3, so 3 rows.
            down = (count + across - 1) / across;
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            down = constraintCount;
            across = (count + down - 1) / down;
        }
        else
        {
            // Cells that advance by nothing or backwards never fill the width, so the count is
            // unlimited, marked by int.MaxValue, and the division is avoided.
            across = cellSize.X + spacing.X <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((rect.Width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            down = cellSize.Y + spacing.Y <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((rect.Height - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }
        across = Math.Max(1, across);
        down = Math.Max(1, down);

        int cornerX = (int)startCorner % 2;
        int cornerY = (int)startCorner / 2;
        int perMainAxis, actualAcross, actualDown;
        if (startAxis == GridAxis.Horizontal)
        {
            perMainAxis = across;
            // One child where 4 fit is aligned as a line of 4 with alignsFullLines and as a line
            // of 1 without. The unlimited marker is left out, as it would give an absurd line
            // length.
            actualAcross = alignsFullLines && across != int.MaxValue ? across : Math.Clamp(across, 1, count);
            actualDown = Math.Clamp(down, 1, (int)MathF.Ceiling(count / (float)perMainAxis));
        }
        else
        {
            perMainAxis = down;
            actualDown = alignsFullLines && down != int.MaxValue ? down : Math.Clamp(down, 1, count);
            actualAcross = Math.Clamp(across, 1, (int)MathF.Ceiling(count / (float)perMainAxis));
        }

        // Size of the occupied block without padding; the start offsets align this block as a
        // whole.
        var required = new Vector2(
            actualAcross * cellSize.X + (actualAcross - 1) * spacing.X,
            actualDown * cellSize.Y + (actualDown - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));

        for (int i = 0; i < count; i++)
        {
            int col, row;
            if (startAxis == GridAxis.Horizontal)
            {
                // The start axis takes the remainder and the other axis the quotient. With 3 per
                // line, child 5 lands in column 2, row 1, or in column 1, row 2 when filling
                // columns first.
                col = i % perMainAxis;
                row = i / perMainAxis;
            }
            else
            {
                col = i / perMainAxis;
                row = i % perMainAxis;
            }
            // Starting from the right or the bottom mirrors the index within the block: with 3
            // across, column 0 becomes 2.
            if (cornerX == 1) col = actualAcross - 1 - col;
            if (cornerY == 1) row = actualDown - 1 - row;
            SetChildAlongAxis(children[i], 0, start.X + (cellSize.X + spacing.X) * col, cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (cellSize.Y + spacing.Y) * row, cellSize.Y);
        }
    }
}
