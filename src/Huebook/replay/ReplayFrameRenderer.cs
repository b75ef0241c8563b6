using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Replay;

/// <summary>
/// Draws replay frames on the CPU, so videos render without a window and off the main thread. The picture is
/// rasterised once: a map of which region covers each of 2 x 2 samples per pixel, and the outline drawing's
/// coverage from 4 x 4 samples. A frame is then a look-up per pixel of its region's colour, averaged over
/// its samples along edges, with the outlines blended over it: the same picture the preview shows, white
/// where nothing is coloured.
/// </summary>
public sealed class ReplayFrameRenderer
{
    public const int REGION_SAMPLES = 2;
    public const int CONTOUR_SAMPLES = 4;

    private const int NONE = -1;
    private const int MIXED = -2;
    private static readonly Color32 paper = new(255, 255, 255, 255);

    private readonly int[] samples;
    private readonly int[] pixelRegion;
    private readonly byte[] outline;
    private readonly Color32 ink;

    public ReplayFrameRenderer(ReplayPicture picture, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        ink = ReplayPicture.ContourColor;
        var size = picture.Size;
        float scale = MathF.Min(width / MathF.Max(size.X, 1e-6f), height / MathF.Max(size.Y, 1e-6f));
        var offset = new Vector2((width - size.X * scale) / 2f, (height - size.Y * scale) / 2f);
        // World (y up) to pixels from the top-left corner.
        Vector2 ToPixel(Vector2 p) => new((p.X - picture.Min.X) * scale + offset.X, (picture.Max.Y - p.Y) * scale + offset.Y);

        int sw = width * REGION_SAMPLES, sh = height * REGION_SAMPLES;
        samples = new int[sw * sh];
        Array.Fill(samples, NONE);
        for (int id = 0; id < picture.RegionCount; id++)
        {
            var t = picture.RegionTriangles[id];
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                int region = id;
                Rasterize(ToPixel(t[i]) * REGION_SAMPLES, ToPixel(t[i + 1]) * REGION_SAMPLES, ToPixel(t[i + 2]) * REGION_SAMPLES, sw, sh,
                    (x, y) => samples[y * sw + x] = region);
            }
        }
        pixelRegion = new int[width * height];
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++)
            {
                int first = samples[y * REGION_SAMPLES * sw + x * REGION_SAMPLES];
                bool same = true;
                for (int j = 0; j < REGION_SAMPLES && same; j++)
                    for (int i = 0; i < REGION_SAMPLES; i++)
                        if (samples[(y * REGION_SAMPLES + j) * sw + x * REGION_SAMPLES + i] != first)
                        {
                            same = false;
                            break;
                        }
                pixelRegion[y * width + x] = same ? first : MIXED;
            }
        });

        var masks = new ushort[width * height];
        int cw = width * CONTOUR_SAMPLES, ch = height * CONTOUR_SAMPLES;
        var c = picture.ContourTriangles;
        for (int i = 0; i + 2 < c.Length; i += 3)
            Rasterize(ToPixel(c[i]) * CONTOUR_SAMPLES, ToPixel(c[i + 1]) * CONTOUR_SAMPLES, ToPixel(c[i + 2]) * CONTOUR_SAMPLES, cw, ch,
                (x, y) => masks[y / CONTOUR_SAMPLES * width + x / CONTOUR_SAMPLES] |= (ushort)(1 << (y % CONTOUR_SAMPLES * CONTOUR_SAMPLES + x % CONTOUR_SAMPLES)));
        outline = new byte[width * height];
        for (int p = 0; p < masks.Length; p++)
            outline[p] = (byte)(BitOperations.PopCount(masks[p]) * 255 / (CONTOUR_SAMPLES * CONTOUR_SAMPLES));
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The frame size for a picture: its aspect, the long side <paramref name="longSide"/>, both even (as H.264 wants).</summary>
    public static (int width, int height) FrameSize(ReplayPicture picture, int longSide)
    {
        var size = picture.Size;
        float aspect = size.Y > 0 ? size.X / size.Y : 1f;
        int w, h;
        if (aspect >= 1f)
        {
            w = longSide;
            h = (int)MathF.Round(longSide / aspect);
        }
        else
        {
            h = longSide;
            w = (int)MathF.Round(longSide * aspect);
        }
        return (Math.Max(2, w & ~1), Math.Max(2, h & ~1));
    }

    /// <summary>Draws the regions in their colours (0: uncoloured) into the target, rows from the top unless <paramref name="bottomUp"/>.</summary>
    public void Render(uint[] colors, Color32[] target, bool bottomUp = false)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (target.Length < Width * Height) throw new ArgumentException($"The target holds {target.Length} pixels, {Width}x{Height} are drawn.");
        int sw = Width * REGION_SAMPLES;
        Parallel.For(0, Height, y =>
        {
            int row = (bottomUp ? Height - 1 - y : y) * Width;
            for (int x = 0; x < Width; x++)
            {
                int p = y * Width + x;
                int id = pixelRegion[p];
                Color32 c;
                if (id != MIXED) c = Shade(id, colors);
                else
                {
                    int r = 0, g = 0, b = 0;
                    for (int j = 0; j < REGION_SAMPLES; j++)
                        for (int i = 0; i < REGION_SAMPLES; i++)
                        {
                            var s = Shade(samples[(y * REGION_SAMPLES + j) * sw + x * REGION_SAMPLES + i], colors);
                            r += s.R;
                            g += s.G;
                            b += s.B;
                        }
                    const int n = REGION_SAMPLES * REGION_SAMPLES;
                    c = new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), 255);
                }
                int a = outline[p];
                if (a > 0)
                    c = new Color32((byte)((ink.R * a + c.R * (255 - a)) / 255), (byte)((ink.G * a + c.G * (255 - a)) / 255), (byte)((ink.B * a + c.B * (255 - a)) / 255), 255);
                target[row + x] = c;
            }
        });
    }

    private static Color32 Shade(int region, uint[] colors)
    {
        if ((uint)region >= (uint)colors.Length) return paper;
        uint c = colors[region];
        return c == 0 ? paper : new Color32((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), 255);
    }

    // Every sample whose centre lies inside the triangle (edges included), in a grid of w x h samples.
    private static void Rasterize(Vector2 a, Vector2 b, Vector2 c, int w, int h, Action<int, int> plot)
    {
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (area == 0f || !float.IsFinite(area)) return;
        if (area < 0f) (b, c) = (c, b);
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                if ((b.X - a.X) * (py - a.Y) - (b.Y - a.Y) * (px - a.X) < 0f) continue;
                if ((c.X - b.X) * (py - b.Y) - (c.Y - b.Y) * (px - b.X) < 0f) continue;
                if ((a.X - c.X) * (py - c.Y) - (a.Y - c.Y) * (px - c.X) < 0f) continue;
                plot(x, y);
            }
        }
    }
}
