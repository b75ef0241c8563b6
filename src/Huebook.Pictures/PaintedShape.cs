using Clipper2Lib;
using Huebook.Engine.Core;

namespace Huebook.Pictures;

/// <summary>An area to paint in one flat colour, on the integer grid of <see cref="PictureGrid"/>; later shapes cover earlier ones.</summary>
public sealed class PaintedShape
{
    public Paths64 Area;
    public Color32 Color;
    public string Source;
    /// <summary>Whether the area is a stroke drawn along a path rather than a fill.</summary>
    public bool IsStroke;

    public PaintedShape(Paths64 area, Color32 color, string source = "")
    {
        Area = area;
        Color = color;
        Source = source;
    }
}
