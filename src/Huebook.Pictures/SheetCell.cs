using Huebook.Engine.Core;

namespace Huebook.Pictures;

/// <summary>One cell of a stored pixel picture.</summary>
public sealed class SheetCell
{
    public int Id;
    /// <summary>The picture width the cell's position was counted for.</summary>
    public int OwnerWidth;
    public int Position;
    public int X, Y;
    public int Number;
    /// <summary>What the cell shows until it is coloured.</summary>
    public Color32 Pale;
}
