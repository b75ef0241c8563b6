using System.Numerics;

namespace Huebook.Geometry;

public static class NumericUtilities
{
    public const float Sqrt3 = 1.7320508f;

    /// <summary>The smallest power of two not below the value (1 for values up to 0).</summary>
    public static int CeilToPOT(float value)
    {
        if (value <= 1) return 1;
        return 1 << (int)System.Math.Ceiling(System.Math.Log2(value) - 1e-12);
    }

    public static Vector2 CeilToPOT(Vector2 v) => new(CeilToPOT(v.X), CeilToPOT(v.Y));

    /// <summary>The smallest power-of-two rectangle of at least this area, as wide as or wider than high.</summary>
    public static Vector2 CeilToPOTRect(double area)
    {
        if (area <= 1) return Vector2.One;
        int k = (int)System.Math.Ceiling(System.Math.Log2(area) - 1e-12);
        return new Vector2(1 << (int)System.Math.Ceiling(k / 2.0), 1 << (k / 2));
    }
}
