namespace Huebook.Coloring;

/// <summary>A pair of integers: a pixel cell's column and row, or a picture's size in cells.</summary>
public readonly record struct Vector2Int(int x, int y)
{
    public override string ToString() => $"({x}, {y})";
}
