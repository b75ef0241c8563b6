using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;

namespace Huebook.CameraControl;

/// <summary>Spreads the cells of a one-row grid evenly over the grid's width.</summary>
public sealed class AutoGridSize : Component
{
    public AutoGridSizeStrategy Strategy = AutoGridSizeStrategy.SPACING;

    private int childCount;
    private float availableWidth;

    /// <summary>Number of cells seen by the last <see cref="Resize"/>.</summary>
    public int ChildCount => childCount;

    /// <summary>Width inside the grid's horizontal padding at the last <see cref="Resize"/>.</summary>
    public float AvailableWidth => availableWidth;

    /// <summary>Fits the row to the current width; call it after the row's cells are built.</summary>
    public void Resize()
    {
        var grid = SceneObject.GetComponent<GridLayoutGroup>()
            ?? throw new InvalidOperationException($"AutoGridSize on '{SceneObject.Name}' needs a grid layout on the same object.");
        var rect = Transform as RectTransform
            ?? throw new InvalidOperationException($"AutoGridSize on '{SceneObject.Name}' needs a UI rectangle.");
        childCount = Transform.ChildCount;
        availableWidth = rect.Rect.Width - grid.Padding.Left - grid.Padding.Right;
        switch (Strategy)
        {
            case AutoGridSizeStrategy.SPACING:
                // One cell (or none) has no gap to spread: keep the spacing rather than divide by zero.
                if (childCount < 2) return;
                float spacing = (availableWidth - grid.CellSize.X * childCount) / (childCount - 1);
                grid.Spacing = new System.Numerics.Vector2(spacing, grid.Spacing.Y);
                break;
            default:
                throw new NotImplementedException($"AutoGridSize strategy {Strategy} is not implemented.");
        }
    }
}
