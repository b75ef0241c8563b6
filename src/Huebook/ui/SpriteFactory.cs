using System.Numerics;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.UI;

/// <summary>
/// Draws simple white shapes into a texture's pixels. The pixels are written back to the texture but not
/// uploaded; call Apply on the texture to show them.
/// </summary>
public static class SpriteFactory
{
    /// <summary>The index of a pixel in the row-by-row pixel array.</summary>
    public static int PointToPixel(int width, Vector2 point) => (int)(point.X + width * point.Y);

    /// <summary>
    /// A one-pixel circle outline as large as fits <paramref name="size"/>: for each offset within ±r/√2 of an
    /// axis, one point on each of the four arcs around the axes. Pixels that fall outside are logged and skipped.
    /// </summary>
    public static void DrawCircle(Texture2D tex, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(tex);
        var pixels = tex.GetPixels();
        float cx = size.X * 0.5f, cy = size.Y * 0.5f;
        float r = MathF.Min(size.X - 1f, size.Y - 1f) * 0.5f;
        float f = MathF.Ceiling(r * 1.4142135f * 0.5f) - 0.5f;
        int w = (int)size.X;
        for (float g = -f; g <= f; g += 1f)
        {
            float l = MathF.Sqrt(r * r - g * g);
            int first = Index(cx + g, cy + l, w);
            bool ok = Paint(pixels, first);
            ok &= Paint(pixels, Index(cx + l, cy + g, w));
            ok &= Paint(pixels, Index(cx - l, cy + g, w));
            ok &= Paint(pixels, Index(cx + g, cy - l, w));
            if (!ok)
            {
                DebugLog.LogException(new IndexOutOfRangeException($"SpriteFactory.DrawCircle: a pixel lies outside the {pixels.Length} pixels of the texture."));
                DebugLog.LogErrorFormat("({0} x {1}: {2}", g, l, first);
            }
        }
        tex.SetPixels(pixels);
    }

    /// <summary>
    /// A filled white squircle: pixel (i, j) is white when |dx|^p + |dy|^p ≤ (min side / 2)^p around the centre,
    /// else transparent. p = 2 gives a disc, larger powers a square with rounder and rounder corners.
    /// </summary>
    public static void DrawSquircle(Texture2D tex, Vector2 size, float squirclePower)
    {
        ArgumentNullException.ThrowIfNull(tex);
        var pixels = tex.GetPixels();
        double p = squirclePower;
        double limit = Math.Pow(MathF.Min(size.X, size.Y) * 0.5, p);
        int width = (int)size.X, height = (int)size.Y;
        float shiftX = width % 2 == 0 ? 0.5f : 0f;
        float shiftY = height % 2 == 0 ? 0.5f : 0f;
        for (int j = 0; j < height; j++)
        {
            for (int i = 0; i < width; i++)
            {
                int index = PointToPixel(width, new Vector2(i, j));
                if ((uint)index >= pixels.Length) continue;
                double dx = i - size.X * 0.5f + shiftX;
                double dy = j - size.Y * 0.5f + shiftY;
                bool outside = Math.Pow(Math.Abs(dx), p) + Math.Pow(Math.Abs(dy), p) > limit;
                pixels[index] = outside ? new Color(0f, 0f, 0f, 0f) : Color.White;
            }
        }
        tex.SetPixels(pixels);
    }

    private static int Index(float x, float y, int width) => (int)MathF.Floor(x) + width * (int)MathF.Floor(y);

    private static bool Paint(Color[] pixels, int index)
    {
        if ((uint)index >= pixels.Length) return false;
        pixels[index] = Color.White;
        return true;
    }
}
