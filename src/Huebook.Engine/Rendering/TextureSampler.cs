using Huebook.Engine.Core;

namespace Huebook.Engine.Rendering;

internal static class TextureSampler
{
    private static int Wrap(int i, int n, TextureWrapMode mode)
    {
        if (mode == TextureWrapMode.Repeat)
        {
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
            (c00.r * w00 + c10.r * w10 + c01.r * w01 + c11.r * w11) * k,
            (c00.g * w00 + c10.g * w10 + c01.g * w01 + c11.g * w11) * k,
            (c00.b * w00 + c10.b * w10 + c01.b * w01 + c11.b * w11) * k,
            (c00.a * w00 + c10.a * w10 + c01.a * w01 + c11.a * w11) * k);
    }
}
