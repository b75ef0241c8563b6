using System.Numerics;
using Clipper2Lib;
using Huebook.Engine;
using Huebook.Geometry;

namespace Huebook.Content.Pictures;

/// <summary>An area to paint in one flat colour, on the integer grid of <see cref="PictureGrid"/>; later shapes cover earlier ones.</summary>
public sealed class PaintedShape
{
    public Paths64 Area;
    public Color32 Color;
    public string Source;

    public PaintedShape(Paths64 area, Color32 color, string source = "")
    {
        Area = area;
        Color = color;
        Source = source;
    }
}

/// <summary>
/// Pictures are built on an integer grid (exact boolean operations) and written in picture units: the
/// larger side of a drawing becomes <see cref="PictureModel.Size"/> units, y up, the lower left corner at the origin.
/// </summary>
public static class PictureGrid
{
    /// <summary>Grid steps per picture unit: fine enough to be invisible, coarse enough that neighbouring steps stay distinct floats.</summary>
    public const double Scale = 65536;

    public static Vector2 ToPicture(Point64 p) => new((float)(p.X / Scale), (float)(p.Y / Scale));

    public static Point64 ToGrid(double x, double y) => new((long)Math.Round(x * Scale), (long)Math.Round(y * Scale));

    public static Vector2[] ToPicture(Path64 path)
    {
        var result = new Vector2[path.Count];
        for (int i = 0; i < path.Count; i++) result[i] = ToPicture(path[i]);
        return result;
    }
}

/// <summary>One numbered region: a connected area of one palette colour, with its holes.</summary>
public sealed class PictureRegion
{
    /// <summary>Counter-clockwise outer outline (y up).</summary>
    public Vector2[] Outer = [];
    /// <summary>Clockwise holes; islands inside them are regions of their own.</summary>
    public List<Vector2[]> Holes = new();
    /// <summary>Extra outer outlines, only when a merge of a small region left two pieces that touch at a point.</summary>
    public List<Vector2[]> ExtraOuters = new();
    /// <summary>Palette id, 1..n.</summary>
    public int ColorId;
    public Vector2 LabelPosition;
    public float LabelScale;
    /// <summary>Distance from the label to the nearest border.</summary>
    public float LabelClearance;
    public double Area;

    /// <summary>All outlines of the region, filled under the even-odd rule.</summary>
    public IEnumerable<Vector2[]> Outlines
    {
        get
        {
            yield return Outer;
            foreach (var o in ExtraOuters) yield return o;
            foreach (var h in Holes) yield return h;
        }
    }
}

/// <summary>The importers' result before it becomes a picture asset: palette, regions, outline drawing.</summary>
public sealed class PictureModel
{
    public float Width, Height;
    /// <summary>The size the larger side was scaled to.</summary>
    public float Size;
    /// <summary>Palette colours; entry k has the id k + 1 (id 0 is the blank entry of the asset's palette).</summary>
    public List<Color32> Palette = new();
    public List<PictureRegion> Regions = new();
    /// <summary>Thin lines along every region border.</summary>
    public MeshData Contour = new();
    public float LineWidth;
    public List<string> Warnings = new();
}
