using System.Numerics;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;
using Huebook.Geometry;

namespace Huebook.UI;

/// <summary>
/// Arranges its children as a honeycomb of equal hexagonal cells. Flat hexagons (corners left and right) are
/// 2R wide and √3·R high; standing ones (a corner up) √3·R wide and 2R high, R being the cell size. Neighbouring
/// rows (or columns) interlock, so each one takes only part of a cell's height (or width).
/// </summary>
public sealed class HexLayoutGroup : LayoutGroup
{
#pragma warning disable IDE1006 // the stored field names of this layout group
    private GridCorner m_StartCorner = GridCorner.UpperLeft;
    private GridAxis m_StartAxis = GridAxis.Horizontal;
    private float m_CellSize = 50f;
    private Vector2 m_Spacing;
    private GridConstraint m_Constraint = GridConstraint.Flexible;
    private int m_ConstraintCount = 2;
#pragma warning restore IDE1006
    private bool alignHorizontal = true;

    private Vector2 cachedCellSize;
    private bool cachedAlignHorizontal;
    private bool hasCachedCellSize;

    private readonly List<RectTransform> childRenderingOrder = new(16);

    public GridCorner StartCorner
    {
        get => m_StartCorner;
        set => Set(ref m_StartCorner, value);
    }

    public GridAxis StartAxis
    {
        get => m_StartAxis;
        set => Set(ref m_StartAxis, value);
    }

    public Vector2 Spacing
    {
        get => m_Spacing;
        set => Set(ref m_Spacing, value);
    }

    public GridConstraint Constraint
    {
        get => m_Constraint;
        set => Set(ref m_Constraint, value);
    }

    /// <summary>The fixed number of columns or rows; at least 1.</summary>
    public int ConstraintCount
    {
        get => m_ConstraintCount;
        set => Set(ref m_ConstraintCount, Math.Max(1, value));
    }

    /// <summary>R, the hexagon's radius (centre to corner).</summary>
    public float CellRadius
    {
        get => m_CellSize;
        set => Set(ref m_CellSize, value);
    }

    /// <summary>Hexagons laid flat (corners left and right) rather than standing on a corner.</summary>
    public bool AlignHorizontal
    {
        get => alignHorizontal;
        set => Set(ref alignHorizontal, value);
    }

    /// <summary>
    /// The size of one cell. Setting it takes only the width (x) and derives R from it for the current
    /// orientation; the height follows from R.
    /// </summary>
    public Vector2 CellSize
    {
        get
        {
            float expectedWidth = alignHorizontal ? m_CellSize * 2f : m_CellSize * NumericUtilities.Sqrt3;
            if (!hasCachedCellSize || cachedAlignHorizontal != alignHorizontal || !Planimetry.Approximately(cachedCellSize.X, expectedWidth))
            {
                cachedCellSize = alignHorizontal
                    ? new Vector2(m_CellSize * 2f, m_CellSize * NumericUtilities.Sqrt3)
                    : new Vector2(m_CellSize * NumericUtilities.Sqrt3, m_CellSize * 2f);
                cachedAlignHorizontal = alignHorizontal;
                hasCachedCellSize = true;
            }
            return cachedCellSize;
        }
        set => CellRadius = alignHorizontal ? value.X * 0.5f : value.X / NumericUtilities.Sqrt3;
    }

    /// <summary>The laid-out children in placing order; rebuilt when the children taking part change.</summary>
    public List<RectTransform> ChildRenderingOrder => childRenderingOrder;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        RefreshRenderingOrder();
        int k = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (m_Constraint)
        {
            case GridConstraint.FixedRowCount:
                minColumns = preferredColumns = (int)MathF.Ceiling(k / (float)m_ConstraintCount - 0.001f);
                break;
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = m_ConstraintCount;
                break;
            default:
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(k));
                break;
        }
        SetLayoutInputForAxis(WidthFor(minColumns, k), WidthFor(preferredColumns, k), -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var cell = CellSize;
        int k = RectChildren.Count;
        int rows;
        switch (m_Constraint)
        {
            case GridConstraint.FixedColumnCount:
                rows = (int)MathF.Ceiling(k / (float)m_ConstraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                rows = m_ConstraintCount;
                break;
            default:
                float width = RectTransform!.Rect.Width;
                int across = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + m_Spacing.X + 0.001f) / (cell.X + m_Spacing.X)));
                rows = (int)MathF.Ceiling(k / (float)across);
                break;
        }
        float height = (cell.Y + m_Spacing.Y) * rows + Padding.Vertical - m_Spacing.Y + VerticalOffset(rows);
        SetLayoutInputForAxis(height, height, -1f, 1);
    }

    private float WidthFor(int columns, int children)
    {
        var cell = CellSize;
        int rows = columns > 0 ? (int)MathF.Ceiling(children / (float)columns) : 0;
        return Padding.Horizontal + (cell.X + m_Spacing.X) * columns - m_Spacing.X + HorizontalOffset(columns, rows, children);
    }

    private float HorizontalOffset(int columns, int rows, int children)
    {
        var cell = CellSize;
        if (alignHorizontal) return (cell.X + m_Spacing.X) * (columns - 1) * 0.5f;
        return children < rows ? (cell.Y + m_Spacing.Y) * 0.5f : 0f;
    }

    // Interlocking rows take only part of a cell's height each, so the block is shorter than a plain grid.
    private float VerticalOffset(int rows) => (CellSize.Y + m_Spacing.Y) * (1 - rows) * (alignHorizontal ? 0.5f : 0.25f);

    public override void SetLayoutHorizontal()
    {
        var cell = CellSize;
        var topLeft = new Vector2(0f, 1f);
        var children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.AnchorMin = topLeft;
            c.AnchorMax = topLeft;
            c.SizeDelta = cell;
        }
    }

    public override void SetLayoutVertical()
    {
        var order = childRenderingOrder;
        int k = order.Count;
        if (k == 0) return;
        var cell = CellSize;
        float cw = cell.X, ch = cell.Y, sx = m_Spacing.X, sy = m_Spacing.Y;
        float t = cw + sx, u = ch + sy;
        var rect = RectTransform!.Rect;

        int across, down;
        switch (m_Constraint)
        {
            case GridConstraint.FixedColumnCount:
                across = m_ConstraintCount;
                down = (int)MathF.Ceiling(k / (float)across - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                down = m_ConstraintCount;
                across = (int)MathF.Ceiling(k / (float)down - 0.001f);
                break;
            default:
                across = t <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((rect.Width - Padding.Horizontal + sx + 0.001f) / t));
                down = u <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((rect.Height - Padding.Vertical + sy + 0.001f) / u));
                break;
        }
        across = Math.Max(1, across);
        down = Math.Max(1, down);

        bool alongRows = m_StartAxis == GridAxis.Horizontal;
        int actualAcross, actualDown, n;
        if (alongRows)
        {
            actualAcross = Math.Clamp(across, 1, k);
            actualDown = Math.Clamp(down, 1, (int)MathF.Ceiling(k / (float)across));
            n = across;
        }
        else
        {
            actualDown = Math.Clamp(down, 1, k);
            actualAcross = Math.Clamp(across, 1, (int)MathF.Ceiling(k / (float)down));
            n = down;
        }
        // A line longer than the children gives the same cells as one exactly as long, and keeps 2n - 1 in range.
        n = Math.Min(n, k);

        float startX = GetStartOffset(0, actualAcross * cw + (actualAcross - 1) * sx);
        float startY = GetStartOffset(1, actualDown * ch + (actualDown - 1) * sy);
        bool right = m_StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool lower = m_StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;

        for (int j = 0; j < k; j++)
        {
            int col, row;
            float dx, dy;
            if (!alongRows)
            {
                col = j / n;
                row = j % n;
                if (alignHorizontal)
                {
                    dx = 0.5f * t * col + 0.75f * t * (row % 2);
                    dy = -0.5f * u * row;
                }
                else
                {
                    dx = 0.5f * t * (row % 2);
                    dy = -0.25f * u * row;
                }
            }
            else if (alignHorizontal)
            {
                // Rows hold n and n - 1 cells in turn, the short ones sitting in the gaps of the long ones.
                int m = 2 * n - 1;
                col = j % m % n;
                row = 2 * j / m;
                dx = 0.5f * t * col + 0.75f * t * (row % 2);
                dy = -0.5f * u * row;
            }
            else
            {
                row = j / n;
                col = j % n;
                dx = 0.5f * t * (row % 2);
                dy = -0.25f * u * row;
            }
            if (right)
            {
                dx = -dx;
                col = actualAcross - 1 - col;
            }
            if (lower) row = actualDown - 1 - row;

            var child = order[j];
            SetChildAlongAxis(child, 0, startX + t * col + dx, cw);
            SetChildAlongAxis(child, 1, startY + u * row + dy, ch);
        }
    }

    private void RefreshRenderingOrder()
    {
        var children = RectChildren;
        bool same = childRenderingOrder.Count == children.Count;
        for (int i = 0; same && i < childRenderingOrder.Count; i++)
        {
            // A reordered copy is kept; a child that left (or a newcomer) rebuilds it.
            if (!Contains(children, childRenderingOrder[i])) same = false;
        }
        if (same) return;
        childRenderingOrder.Clear();
        for (int i = 0; i < children.Count; i++) childRenderingOrder.Add(children[i]);
        // A selected cell was moved last among its siblings to draw on top: its slot puts it back in its place.
        var keyed = childRenderingOrder.Select((c, i) => (c, key: SlotOf(c, i))).OrderBy(p => p.key).Select(p => p.c).ToList();
        childRenderingOrder.Clear();
        childRenderingOrder.AddRange(keyed);
    }

    private static int SlotOf(RectTransform child, int siblingPosition) =>
        child.SceneObject.GetComponent<IHexLayoutSlot>() is { LayoutSlot: >= 0 } slotted ? slotted.LayoutSlot : siblingPosition;

    private static bool Contains(IReadOnlyList<RectTransform> list, RectTransform item)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], item)) return true;
        return false;
    }
}
