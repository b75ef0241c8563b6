using System.Numerics;
using Clipper2Lib;

namespace Huebook.Pictures.Svg;

/// <summary>
/// 2D affine transforms in double precision. Row-vector convention like <see cref="Matrix3x2"/>:
/// x' = a x + c y + e, y' = b x + d y + f; <c>A.Then(B)</c> applies A first.
/// </summary>
public readonly record struct Affine(double a, double b, double c, double d, double e, double f)
{
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    public static Affine Translate(double x, double y) => new(1, 0, 0, 1, x, y);
    public static Affine Scale(double x, double y) => new(x, 0, 0, y, 0, 0);

    public static Affine Rotate(double degrees)
    {
        double r = degrees * Math.PI / 180, cos = Math.Cos(r), sin = Math.Sin(r);
        return new(cos, sin, -sin, cos, 0, 0);
    }

    /// <summary>This transform followed by <paramref name="next"/>.</summary>
    public Affine Then(Affine next) => new(
        a * next.a + b * next.c,
        a * next.b + b * next.d,
        c * next.a + d * next.c,
        c * next.b + d * next.d,
        e * next.a + f * next.c + next.e,
        e * next.b + f * next.d + next.f);

    public PointD Apply(PointD p) => new(a * p.x + c * p.y + e, b * p.x + d * p.y + f);

    public double Determinant => a * d - b * c;

    /// <summary>The largest length a unit vector can take: the bound used to keep flattening within tolerance.</summary>
    public double MaxScale
    {
        get
        {
            // largest singular value of [[a c][b d]]
            double s1 = a * a + b * b + c * c + d * d;
            double det = Determinant;
            double disc = Math.Sqrt(Math.Max(0, s1 * s1 - 4 * det * det));
            return Math.Sqrt((s1 + disc) / 2);
        }
    }

    /// <summary>
    /// The attribute form: a list of matrix, translate, scale, rotate, skewX and skewY, applied right to left.
    /// Returns false (and identity) for text it cannot read.
    /// </summary>
    public static bool TryParse(string? text, out Affine result)
    {
        result = Identity;
        if (string.IsNullOrWhiteSpace(text)) return true;
        var total = Identity;
        int i = 0;
        while (i < text.Length)
        {
            while (i < text.Length && (char.IsWhiteSpace(text[i]) || text[i] == ',')) i++;
            if (i >= text.Length) break;
            int nameStart = i;
            while (i < text.Length && char.IsAsciiLetter(text[i])) i++;
            string name = text[nameStart..i];
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            if (i >= text.Length || text[i] != '(') return false;
            int close = text.IndexOf(')', i);
            if (close < 0) return false;
            var args = SvgScanner.Numbers(text[(i + 1)..close]);
            i = close + 1;
            Affine t;
            switch (name)
            {
                case "matrix" when args.Count == 6:
                    t = new Affine(args[0], args[1], args[2], args[3], args[4], args[5]);
                    break;
                case "translate" when args.Count is 1 or 2:
                    t = Translate(args[0], args.Count > 1 ? args[1] : 0);
                    break;
                case "scale" when args.Count is 1 or 2:
                    t = Scale(args[0], args.Count > 1 ? args[1] : args[0]);
                    break;
                case "rotate" when args.Count is 1:
                    t = Rotate(args[0]);
                    break;
                case "rotate" when args.Count is 3:
                    t = Translate(-args[1], -args[2]).Then(Rotate(args[0])).Then(Translate(args[1], args[2]));
                    break;
                case "skewX" when args.Count is 1:
                    t = new Affine(1, 0, Math.Tan(args[0] * Math.PI / 180), 1, 0, 0);
                    break;
                case "skewY" when args.Count is 1:
                    t = new Affine(1, Math.Tan(args[0] * Math.PI / 180), 0, 1, 0, 0);
                    break;
                default:
                    return false;
            }
            // "A B" means B is applied first, then A
            total = t.Then(total);
        }
        result = total;
        return true;
    }
}
