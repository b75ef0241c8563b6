namespace Huebook.CameraControl;

/// <summary>How <see cref="AutoGridSize"/> fits a row of cells to its width.</summary>
public enum AutoGridSizeStrategy
{
    CELL_SIZE = 0,
    SPACING = 1,
    EQUAL = 2,
}
