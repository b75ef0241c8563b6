/*
 * Converts sRGB colours to L*a*b* and measures how far apart two of them look. The colour overload
 * runs both through ToLab, and the vector overload only unpacks its floats, so the whole formula
 * lives in the overload taking six doubles. Angles there stay in degrees, as Hue returns them, and
 * pass through Radians just before each sine or cosine. Nothing is stored between calls, and
 * NEAR_IDENTICAL is left for callers to compare against.
 */
using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Pictures;

/// <summary>Perceived colour differences: CIE L*a*b* (D65) and the CIEDE2000 formula over it.</summary>
public static class ColorDifference
{
    /// <summary>Differences below this are not seen side by side: such colours are one paint.</summary>
    public const double NEAR_IDENTICAL = 3;

    public static double Ciede2000(Color32 a, Color32 b) => Ciede2000(ToLab(a), ToLab(b));

    /// <summary>CIE L*a*b* (D65) of an sRGB colour.</summary>
    public static Vector3 ToLab(Color32 c)
    {
        static double Linear(byte v)
        {
            double x = v / 255.0;
            return x <= 0.04045 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }
        // The straight piece replaces the cube root near black and meets it at the threshold,
        // where both give 6/29. F(0) is 16/116, so black gets a lightness of 0.
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return new Vector3((float)(116 * fy - 16), (float)(500 * (fx - fy)), (float)(200 * (fy - fz)));
    }

    /// <summary>CIEDE2000 difference of two L*a*b* colours (weights kL = kC = kH = 1).</summary>
    public static double Ciede2000(Vector3 lab1, Vector3 lab2) => Ciede2000(lab1.X, lab1.Y, lab1.Z, lab2.X, lab2.Y, lab2.Z);

    public static double Ciede2000(double l1, double a1, double b1, double l2, double a2, double b2)
    {
        const double pow25To7 = 6103515625.0; // 25^7
        double c1 = Math.Sqrt(a1 * a1 + b1 * b1), c2 = Math.Sqrt(a2 * a2 + b2 * b2);
        double cMean = (c1 + c2) / 2;
        double cMean7 = Math.Pow(cMean, 7);
        // Close to 0.5 for greyish pairs and near 0 for vivid ones, so only weak colours have
        // their a axis stretched.
        double g = 0.5 * (1 - Math.Sqrt(cMean7 / (cMean7 + pow25To7)));
        double a1p = (1 + g) * a1, a2p = (1 + g) * a2;
        double c1p = Math.Sqrt(a1p * a1p + b1 * b1), c2p = Math.Sqrt(a2p * a2p + b2 * b2);
        double h1p = Hue(b1, a1p), h2p = Hue(b2, a2p);

        double dL = l2 - l1, dC = c2p - c1p;
        double dh = 0;
        if (c1p * c2p != 0)
        {
            // Takes the short way round the circle: hues 350 and 10 give -340, which becomes 20.
            dh = h2p - h1p;
            if (dh > 180) dh -= 360;
            else if (dh < -180) dh += 360;
        }
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Radians(dh / 2));

        double lMean = (l1 + l2) / 2, cMeanP = (c1p + c2p) / 2;
        // A colour without chroma has hue 0, so when either is grey the plain sum is already the
        // other's hue and must not be halved.
        double hMean = h1p + h2p;
        if (c1p * c2p != 0)
        {
            if (Math.Abs(h1p - h2p) <= 180) hMean /= 2;
            else hMean = hMean < 360 ? (hMean + 360) / 2 : (hMean - 360) / 2;
        }
        double t = 1 - 0.17 * Math.Cos(Radians(hMean - 30)) + 0.24 * Math.Cos(Radians(2 * hMean))
            + 0.32 * Math.Cos(Radians(3 * hMean + 6)) - 0.20 * Math.Cos(Radians(4 * hMean - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        double cMeanP7 = Math.Pow(cMeanP, 7);
        double rc = 2 * Math.Sqrt(cMeanP7 / (cMeanP7 + pow25To7));
        double l50 = (lMean - 50) * (lMean - 50);
        // Lightness differences count fully at a mean of 50 and less towards either end: at 0 or
        // 100 the divisor is about 1.75.
        double sl = 1 + 0.015 * l50 / Math.Sqrt(20 + l50);
        double sc = 1 + 0.045 * cMeanP;
        double sh = 1 + 0.015 * cMeanP * t;
        double rt = -Math.Sin(Radians(2 * dTheta)) * rc;
        double vl = dL / sl, vc = dC / sc, vh = dH / sh;
        return Math.Sqrt(vl * vl + vc * vc + vh * vh + rt * vc * vh);
    }

    private static double Hue(double b, double a)
    {
        if (a == 0 && b == 0) return 0;
        double h = Math.Atan2(b, a) * 180 / Math.PI;
        // Atan2 gives -180 to 180; the mean hue and its terms expect 0 to 360.
        return h < 0 ? h + 360 : h;
    }

    private static double Radians(double degrees) => degrees * Math.PI / 180;
}
