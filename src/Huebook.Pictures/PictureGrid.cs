using System.Numerics;
using Clipper2Lib;

namespace Huebook.Pictures;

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
