/*
 * Reads a colour from a row-major pixel array at u, v, where 0 to 1 spans the image. Nearest picks
 * one texel and Bilinear blends four; both put indexes through Wrap before the lookup.
 */
using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

internal static class TextureSampler
{
    private static int Wrap(int i, int n, TextureWrapMode mode)
    {
        if (mode == TextureWrapMode.Repeat)
        {
            // The remainder keeps the sign of i: with n = 4, i = -1 stays -1, and adding n gives
            // 3.
            i %= n;
            return i < 0 ? i + n : i;
        }
        return i < 0 ? 0 : (i >= n ? n - 1 : i);
    }

    public static Color32 Nearest(Color32[] px, int w, int h, TextureWrapMode mode, float u, float v)
    {
        int x = Wrap((int)MathF.Floor(u * w), w, mode);
        int y = Wrap((int)MathF.Floor(v * h), h, mode);
        return px[y * w + x];
    }

    public static Color Bilinear(Color32[] px, int w, int h, TextureWrapMode mode, float u, float v)
    {
        // Texel centres lie at halves, so w = 4 and u = 0.5 give fx = 1.5: columns 1 and 2, half
        // each.
        float fx = u * w - 0.5f;
        float fy = v * h - 0.5f;
        int x0 = (int)MathF.Floor(fx);
        int y0 = (int)MathF.Floor(fy);
        float tx = fx - x0;
        float ty = fy - y0;
        int xa = Wrap(x0, w, mode), xb = Wrap(x0 + 1, w, mode);
        int ya = Wrap(y0, h, mode), yb = Wrap(y0 + 1, h, mode);
        var c00 = px[ya * w + xa];
        var c10 = px[ya * w + xb];
        var c01 = px[yb * w + xa];
        var c11 = px[yb * w + xb];
        float w00 = (1 - tx) * (1 - ty), w10 = tx * (1 - ty), w01 = (1 - tx) * ty, w11 = tx * ty;
        const float k = 1f / 255f;
        return new Color(
            (c00.R * w00 + c10.R * w10 + c01.R * w01 + c11.R * w11) * k,
            (c00.G * w00 + c10.G * w10 + c01.G * w01 + c11.G * w11) * k,
            (c00.B * w00 + c10.B * w10 + c01.B * w01 + c11.B * w11) * k,
            (c00.A * w00 + c10.A * w10 + c01.A * w01 + c11.A * w11) * k);
    }
}
