using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Palette;

namespace Huebook.Geometry;

/// <summary>Texture and sprite routines.</summary>
public static class Texture2DExtensions
{
    public static readonly Vector2 DefaultPivot = new(0.5f, 0.5f);

    /// <summary>A sprite over the whole texture, centred, 100 pixels per unit.</summary>
    public static Sprite? ToSprite(this Texture2D tex) => CreateSprite(tex, new Rect(0, 0, tex.Width, tex.Height));

    /// <summary>
    /// A sprite over the centred part of the texture that has the given width-to-height ratio: shown in a frame of
    /// that shape, the picture fills it and loses what sticks out, instead of leaving bars.
    /// </summary>
    public static Sprite? ToFillingSprite(this Texture2D tex, float aspect) => CreateSprite(tex, FillRect(tex.Width, tex.Height, aspect));

    /// <summary>The largest centred rectangle of that ratio inside a width x height picture; all of it for a bad ratio.</summary>
    public static Rect FillRect(int width, int height, float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect) || width <= 0 || height <= 0) return new Rect(0, 0, width, height);
        if (width > height * aspect)
        {
            float w = MathF.Max(1f, MathF.Round(height * aspect));
            return new Rect(MathF.Floor((width - w) / 2f), 0, w, height);
        }
        float h = MathF.Max(1f, MathF.Round(width / aspect));
        return new Rect(0, MathF.Floor((height - h) / 2f), width, h);
    }

    public static Sprite? CreateSprite(this Texture2D tex, Rect rect) =>
        Sprite.Create(tex, rect, DefaultPivot, 100f);

    /// <summary>
    /// A new texture of the given size with trilinear-quality resampling: each target pixel averages the
    /// source area it covers (bilinear when enlarging). Done on the CPU so it works in every host.
    /// </summary>
    public static Texture2D Rescale(this Texture2D source, int newWidth, int newHeight)
    {
        source.FilterMode = FilterMode.Trilinear;
        var src = source.GetPixels32();
        int sw = source.Width, sh = source.Height;
        var dst = new Color32[newWidth * newHeight];
        float fx = (float)sw / newWidth, fy = (float)sh / newHeight;
        for (int y = 0; y < newHeight; y++)
        {
            for (int x = 0; x < newWidth; x++)
            {
                dst[y * newWidth + x] = fx <= 1 && fy <= 1
                    ? (Color32)source.GetPixelBilinear((x + 0.5f) / newWidth, (y + 0.5f) / newHeight)
                    : BoxAverage(src, sw, sh, x * fx, y * fy, fx, fy);
            }
        }
        var result = new Texture2D(newWidth, newHeight, TextureFormat.RGBA32, false);
        result.SetPixels32(dst);
        result.Apply();
        return result;
    }

    private static Color32 BoxAverage(Color32[] px, int w, int h, float x0, float y0, float fw, float fh)
    {
        int xa = (int)x0, ya = (int)y0;
        int xb = System.Math.Min(w, System.Math.Max(xa + 1, (int)System.Math.Ceiling(x0 + fw)));
        int yb = System.Math.Min(h, System.Math.Max(ya + 1, (int)System.Math.Ceiling(y0 + fh)));
        long r = 0, g = 0, b = 0, a = 0;
        int n = 0;
        for (int y = ya; y < yb; y++)
        {
            for (int x = xa; x < xb; x++)
            {
                var c = px[y * w + x];
                r += c.R;
                g += c.G;
                b += c.B;
                a += c.A;
                n++;
            }
        }
        return new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), (byte)(a / n));
    }

    public static void Clear(this Texture2D src, bool applyNow) => Fill(src, new Color32(0, 0, 0, 0), applyNow);

    public static void Fill(this Texture2D src, Color32 color, bool applyNow)
    {
        var px = new Color32[src.Width * src.Height];
        Array.Fill(px, color);
        src.SetPixels32(px);
        if (applyNow) src.Apply();
    }

    public static Texture2D Copy(this Texture2D src)
    {
        var copy = new Texture2D(src.Width, src.Height, TextureFormat.RGBA32, src.MipmapCount > 1);
        copy.SetPixels32(src.GetPixels32());
        copy.Apply();
        return copy;
    }

    /// <summary>Copies the sticker's pixels into dest with its lower-left corner at position (clipped to dest).</summary>
    public static void Stick(this Texture2D dest, Texture2D sticker, Vector2 position, bool applyNow)
    {
        var d = dest.GetPixels32();
        var s = sticker.GetPixels32();
        int ox = (int)position.X, oy = (int)position.Y;
        for (int y = 0; y < sticker.Height; y++)
        {
            int ty = oy + y;
            if (ty < 0 || ty >= dest.Height) continue;
            for (int x = 0; x < sticker.Width; x++)
            {
                int tx = ox + x;
                if (tx < 0 || tx >= dest.Width) continue;
                d[ty * dest.Width + tx] = s[y * sticker.Width + x];
            }
        }
        dest.SetPixels32(d);
        if (applyNow) dest.Apply();
    }

    public static Texture2D Desaturate(this Texture2D src, float saturation) =>
        Map(src, c => Color32Utils.Desaturate(c, saturation));

    public static Texture2D Desaturate(this Texture2D src, Func<float, float> valueFunc, float saturation) =>
        Map(src, c => Color32Utils.Desaturate(c, valueFunc, saturation));

    private static Texture2D Map(Texture2D src, Func<Color32, Color32> f)
    {
        var px = src.GetPixels32();
        for (int i = 0; i < px.Length; i++) px[i] = f(px[i]);
        var result = new Texture2D(src.Width, src.Height, TextureFormat.RGBA32, src.MipmapCount > 1);
        result.SetPixels32(px);
        result.Apply();
        return result;
    }

    /// <summary>The distinct colours of the texture in order of first appearance.</summary>
    public static List<Color32> GetColors(this Texture2D src)
    {
        var seen = new HashSet<Color32>();
        var result = new List<Color32>();
        foreach (var c in src.GetPixels32())
        {
            // Add returns false for a colour already met; the list is there because a set promises
            // no order.
            if (seen.Add(c)) result.Add(c);
        }
        return result;
    }

    /// <summary>Each pixel becomes a factor x factor block.</summary>
    public static Texture2D Upscale(this Texture2D src, int factor)
    {
        factor = System.Math.Max(1, factor);
        int w = src.Width * factor, h = src.Height * factor;
        var s = src.GetPixels32();
        var d = new Color32[w * h];
        for (int j = 0; j < h; j++)
        {
            for (int i = 0; i < w; i++) d[j * w + i] = s[(j / factor) * src.Width + i / factor];
        }
        var result = new Texture2D(w, h, TextureFormat.RGBA32, src.MipmapCount > 1);
        result.SetPixels32(d);
        result.Apply();
        return result;
    }
}
