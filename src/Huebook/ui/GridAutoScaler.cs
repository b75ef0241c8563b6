using System.Collections;
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;

namespace Huebook.UI;

/// <summary>
/// Sizes the square cells of the grid layout on its object so that a fixed number of them fill
/// <see cref="FillPercent"/> of the root element, the rest going to even spacing. With
/// <see cref="MaxCellWidth"/> set the number of columns follows the root's width instead: as few columns as keep
/// every cell at most that wide, <see cref="Gap"/> between and around them, and <see cref="CaptionHeight"/>
/// under each square for its caption.
/// </summary>
public sealed class GridAutoScaler : UIBehaviour
{
    public RectTransform? RootElement;
    public int FillPercent = 90;
    public bool ScaleSpacing;
    public float MaxCellWidth;
    public float Gap = 24f;
    public float CaptionHeight;

    private GridLayoutGroup? grid;
    private float gridScale = 1.1f;
    private bool started;
    private float appliedLength = -1f;
    private Action gridUpdated = EventHelper.Empty<Action>();
    private Action gridResized = EventHelper.Empty<Action>();

    /// <summary>Raised once, after the first sizing.</summary>
    public event Action GridUpdated
    {
        add => EventHelper.Subscribe(ref gridUpdated, value);
        remove => EventHelper.Unsubscribe(ref gridUpdated, value);
    }

    /// <summary>Raised whenever the cells were sized again because the root element changed size (window resized).</summary>
    public event Action GridResized
    {
        add => EventHelper.Subscribe(ref gridResized, value);
        remove => EventHelper.Unsubscribe(ref gridResized, value);
    }

    public float GridScale => gridScale;

    public GridLayoutGroup? Grid => grid;

    protected override void Awake()
    {
        grid = GetComponent<GridLayoutGroup>();
        // Read once here, so a later change of FillPercent has no effect. 90 gives 1.1, and cells
        // then fill 1 / 1.1 of the length, about 91 %.
        gridScale = 2f - FillPercent / 100f;
    }

    protected override void Start() => StartRoutine(FirstUpdate());

    private IEnumerator FirstUpdate()
    {
        yield return new WaitForSeconds(0.01f);
        UpdateGridScaleSize();
        // Until this is set LateUpdate does nothing, so GridResized cannot come before
        // GridUpdated.
        started = true;
        gridUpdated();
    }

    protected override void LateUpdate()
    {
        if (!started || RootElement is null || RootElement.IsDestroyed) return;
        float length = RootLength();
        if (length == appliedLength) return;
        UpdateGridScaleSize();
        gridResized();
    }

    public void UpdateGridScaleSize()
    {
        if (RootElement is null || RootElement.IsDestroyed || grid is null || grid.IsDestroyed) return;
        if (grid.Constraint == GridConstraint.Flexible) return;
        float length = RootLength();
        appliedLength = length;
        if (MaxCellWidth > 0f)
        {
            FitColumns(length);
            return;
        }
        int n = grid.ConstraintCount;
        float side = length / n / gridScale;
        if (!(side > 0f) || !float.IsFinite(side)) return;
        var cell = new Vector2(side, side);
        if (!Approximately(cell.LengthSquared(), grid.CellSize.LengthSquared())) grid.CellSize = cell;
        if (!ScaleSpacing) return;
        float gap = (length - side * n) / (n + 1);
        var spacing = new Vector2(gap, gap);
        if (!Approximately(spacing.LengthSquared(), grid.Spacing.LengthSquared())) grid.Spacing = spacing;
    }

    /// <summary>How many columns of cells at most <paramref name="maxCell"/> wide fit <paramref name="width"/>.</summary>
    public static int ColumnsFor(float width, float maxCell, float gap)
    {
        if (!(width > 0f) || !(maxCell > 0f)) return 1;
        return Math.Max(1, (int)MathF.Ceiling((width - gap) / (maxCell + gap)));
    }

    private void FitColumns(float width)
    {
        var g = grid!;
        g.Constraint = GridConstraint.FixedColumnCount;
        int n = ColumnsFor(width, MaxCellWidth, Gap);
        float side = (width - Gap * (n + 1)) / n;
        if (!(side > 0f) || !float.IsFinite(side)) return;
        if (g.ConstraintCount != n) g.ConstraintCount = n;
        var cell = new Vector2(side, side + CaptionHeight);
        if (g.CellSize != cell) g.CellSize = cell;
        var spacing = new Vector2(Gap, Gap);
        if (g.Spacing != spacing) g.Spacing = spacing;
    }

    private float RootLength()
    {
        var r = RootElement!.Rect;
        return grid is not null && grid.Constraint == GridConstraint.FixedRowCount ? r.Height : r.Width;
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
