using System.Numerics;
using Huebook.Pictures.Geometry;

namespace Huebook.Pictures;

/// <summary>One stored region as checks and previews read it.</summary>
public sealed class SheetRegion
{
    public int Id;
    /// <summary>The palette id it is coloured with.</summary>
    public int Number;
    /// <summary>Its outlines, filled under the even-odd rule.</summary>
    public List<Vector2[]> Outlines = new();
    public MeshData Mesh = new();
    public Vector2 LabelPosition;
    public float LabelScale;
}
