/*
 * Prepares a photo's pixels for colour clustering: ScaleDown limits the size, ToLab converts the
 * scaled bytes, and Smooth takes that Lab array with the same width and height. The three walk
 * rows in parallel: a row writes just its own slice of a new array and leaves the input as it was,
 * so no lock is needed. Pixel (x, y) sits at y * width + x, or three times that in the byte array.
 */
using System.Numerics;

namespace Huebook.Pictures.Photo;

/// <summary>Scaling down by area averaging, conversion to Lab, and an edge-keeping smoothing in Lab.</summary>
public static class PhotoFilters
{
    /// <summary>Each output pixel is the mean of the input pixels it covers (with fractional edges), so no detail aliases.</summary>
    public static PhotoPixels ScaleDown(PhotoPixels p, int maxSide)
    {
        int side = Math.Max(p.Width, p.Height);
        // A photo within the limit comes back as the same object, so its byte array is shared, not
        // copied.
        if (side <= maxSide) return p;
        double f = (double)maxSide / side;
        // 4000 x 3000 at a limit of 1024 gives f = 0.256 and 1024 x 768. For a thin 5000 x 2 photo
        // the height would round from 0.41 to 0, hence the floor of 1.
        int w = Math.Max(1, (int)Math.Round(p.Width * f)), h = Math.Max(1, (int)Math.Round(p.Height * f));
        double sx = (double)p.Width / w, sy = (double)p.Height / h;
        var rgb = new byte[w * h * 3];
        Parallel.For(0, h, y =>
        {
            double y0 = y * sy, y1 = (y + 1) * sy;
            Span<double> sum = stackalloc double[3];
            for (int x = 0; x < w; x++)
            {
                double x0 = x * sx, x1 = (x + 1) * sx;
                sum.Clear();
                double total = 0;
                for (int yy = (int)y0; yy < Math.Min(p.Height, (int)Math.Ceiling(y1)); yy++)
                {
                    // The part of input row yy inside y0..y1. With sy = 2.5, output row 1 covers
                    // 2.5 to 5: row 2 weighs 0.5, rows 3 and 4 weigh 1.
                    double wy = Math.Min(y1, yy + 1) - Math.Max(y0, yy);
                    for (int xx = (int)x0; xx < Math.Min(p.Width, (int)Math.Ceiling(x1)); xx++)
                    {
                        double wgt = wy * (Math.Min(x1, xx + 1) - Math.Max(x0, xx));
                        int i = (yy * p.Width + xx) * 3;
                        sum[0] += wgt * p.Rgb[i]; sum[1] += wgt * p.Rgb[i + 1]; sum[2] += wgt * p.Rgb[i + 2];
                        total += wgt;
                    }
                }
                int o = (y * w + x) * 3;
                for (int c = 0; c < 3; c++) rgb[o + c] = (byte)Math.Clamp(Math.Round(sum[c] / total), 0, 255);
            }
        });
        return new PhotoPixels(w, h, rgb);
    }

    public static Vector3[] ToLab(PhotoPixels p)
    {
        var lab = new Vector3[p.Width * p.Height];
        Parallel.For(0, p.Height, y =>
        {
            for (int x = 0, i = y * p.Width; x < p.Width; x++, i++)
                lab[i] = CieLab.FromRgb(p.Rgb[i * 3], p.Rgb[i * 3 + 1], p.Rgb[i * 3 + 2]);
        });
        return lab;
    }

    /// <summary>
    /// A bilateral filter in Lab: neighbours count by nearness and by likeness of colour, so noise and fine grain
    /// even out while a step between two colours stays a step.
    /// </summary>
    public static Vector3[] Smooth(Vector3[] lab, int width, int height, int radius = 2, float spatialSigma = 1.5f, float rangeSigma = 9f, CancellationToken cancel = default)
    {
        int side = 2 * radius + 1;
        var spatial = new float[side * side];
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
                spatial[(dy + radius) * side + dx + radius] = MathF.Exp(-(dx * dx + dy * dy) / (2 * spatialSigma * spatialSigma));
        float inv = 1f / (rangeSigma * rangeSigma);
        var result = new Vector3[lab.Length];
        Parallel.For(0, height, new ParallelOptions { CancellationToken = cancel }, y =>
        {
            for (int x = 0; x < width; x++)
            {
                var c = lab[y * width + x];
                Vector3 sum = Vector3.Zero;
                float total = 0;
                for (int dy = -radius; dy <= radius; dy++)
                {
                    int yy = y + dy;
                    // The unsigned cast rejects negative rows too; dividing by total makes up for
                    // the neighbours left out.
                    if ((uint)yy >= (uint)height) continue;
                    int row = yy * width;
                    for (int dx = -radius; dx <= radius; dx++)
                    {
                        int xx = x + dx;
                        if ((uint)xx >= (uint)width) continue;
                        var n = lab[row + xx];
                        float d = Vector3.DistanceSquared(n, c);
                        // d is already squared, so at the default rangeSigma of 9 a colour 9 away
                        // counts half and one 18 away 1/17. The pixel itself weighs 1, which keeps
                        // total above zero.
                        float wgt = spatial[(dy + radius) * side + dx + radius] / (1 + d * inv * d * inv);
                        sum += n * wgt;
                        total += wgt;
                    }
                }
                result[y * width + x] = sum / total;
            }
        });
        return result;
    }
}
