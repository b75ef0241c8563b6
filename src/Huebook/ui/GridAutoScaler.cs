using System.Collections;
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;

namespace Huebook.UI;

/// <summary>
/// Sizes the square cells of the grid layout on its object so that a fixed number of them fill
/// <see cref="FillPercent"/> of the root element, the rest going to even spacing.
/// </summary>
public sealed class GridAutoScaler : UIBehaviour
{
    public RectTransform? RootElement;
    public int FillPercent = 90;
    public bool ScaleSpacing;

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
        gridScale = 2f - FillPercent / 100f;
    }

    protected override void Start() => StartRoutine(FirstUpdate());

    private IEnumerator FirstUpdate()
    {
        yield return new WaitForSeconds(0.01f);
        UpdateGridScaleSize();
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

    private float RootLength()
    {
        var r = RootElement!.Rect;
        return grid is not null && grid.Constraint == GridConstraint.FixedRowCount ? r.Height : r.Width;
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
