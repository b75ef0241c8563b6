/*
 * Converts colours between sRGB bytes and Lab, where distances follow the eye more closely than in
 * RGB. FromRgb looks each channel up in a table of linear light, mixes the three into XYZ relative
 * to the D65 white and bends them through F; ToRgb runs the same steps backwards. DeltaE2000 hands
 * its two Lab values on to ColorDifference.
 */
using System.Numerics;

namespace Huebook.Pictures.Photo;

/// <summary>sRGB to CIE L*a*b* (D65) and back, through a table for the 256 channel values, and the CIEDE2000 difference.</summary>
public static class CieLab
{
    private static readonly float[] linear = BuildLinear();

    private static float[] BuildLinear()
    {
        var t = new float[256];
        for (int v = 0; v < 256; v++)
        {
            double x = v / 255.0;
            t[v] = (float)(x <= 0.04045 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4));
        }
        return t;
    }

    /// <summary>
    /// The straight part meets the cube root at t = 216/24389, where both give 6/29, so dark
    /// colours see no jump.
    /// </summary>
    private static float F(float t) => t > 216f / 24389 ? MathF.Cbrt(t) : (24389f / 27 * t + 16) / 116;

    public static Vector3 FromRgb(byte red, byte green, byte blue)
    {
        float r = linear[red], g = linear[green], b = linear[blue];
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        float fx = F(x), fy = F(y), fz = F(z);
        return new Vector3(116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    /// <summary>The sRGB colour of a Lab value, channels clamped to 0..255.</summary>
    public static (byte r, byte g, byte b) ToRgb(Vector3 lab)
    {
        double fy = (lab.X + 16) / 116, fx = fy + lab.Y / 500, fz = fy - lab.Z / 200;
        static double Inv(double f) => f * f * f > 216.0 / 24389 ? f * f * f : (116 * f - 16) / (24389.0 / 27);
        double x = Inv(fx) * 0.95047, y = Inv(fy), z = Inv(fz) * 1.08883;
        double r = 3.2406 * x - 1.5372 * y - 0.4986 * z;
        double g = -0.9689 * x + 1.8758 * y + 0.0415 * z;
        double b = 0.0557 * x - 0.2040 * y + 1.0570 * z;
        static byte Gamma(double c)
        {
            // Lab reaches colours that sRGB lacks, whose channels fall below 0 or above 1; each is
            // cut off on its own, so the hue may shift.
            c = Math.Clamp(c, 0, 1);
            double v = c <= 0.0031308 ? 12.92 * c : 1.055 * Math.Pow(c, 1 / 2.4) - 0.055;
            return (byte)Math.Clamp(Math.Round(v * 255), 0, 255);
        }
        return (Gamma(r), Gamma(g), Gamma(b));
    }

    /// <summary>CIEDE2000 colour difference (kL = kC = kH = 1).</summary>
    public static double DeltaE2000(Vector3 lab1, Vector3 lab2) => ColorDifference.Ciede2000(lab1, lab2);
}
