/*
 * Turns path text into polylines and offers the same curve flattening to other shapes. Parse runs
 * one command per loop pass, keeping the current point, the start of the subpath and the last
 * control point between passes; its local functions open subpaths and append to them.
 * FlattenCubic, FlattenQuad and Arc append points to a list that already ends at the curve's
 * start, so they add the end point but not the start. Each chooses its number of steps from the
 * tolerance, within a fixed upper limit.
 */
using Clipper2Lib;

namespace Huebook.Pictures.Svg;

/// <summary>
/// Path data of every command (lines, cubic and quadratic curves with their smooth forms, elliptical arcs)
/// turned into polylines whose distance from the true curve stays below a tolerance.
/// </summary>
public static class SvgPathData
{
    /// <summary>
    /// Tolerance is in the path's own units. Null or blank text gives an empty list, and broken
    /// text gives the subpaths read before the fault, with a message through warn if one was
    /// passed.
    /// </summary>
    public static List<SubPath> Parse(string? d, double tolerance, Action<string>? warn = null)
    {
        var result = new List<SubPath>();
        if (string.IsNullOrWhiteSpace(d)) return result;
        // The floor keeps the step formulas from dividing by zero or taking the root of a negative
        // number.
        tolerance = Math.Max(tolerance, 1e-9);
        var s = new SvgScanner(d);
        SubPath? current = null;
        PointD cur = new(0, 0), start = new(0, 0);
        // The control point that a following S or T mirrors; after a command that is not a Bezier
        // curve it equals the current point.
        PointD lastControl = cur;
        char lastCmd = ' ';
        char cmd = ' ';

        void Begin(PointD p)
        {
            // A move without a close before it ends the running subpath, which is stored with
            // Closed still false.
            if (current != null && current.Points.Count > 0) result.Add(current);
            current = new SubPath();
            current.Points.Add(p);
            start = p;
        }

        void LineTo(PointD p)
        {
            // After a close there is no running subpath, so drawing on opens a new one at the
            // current point, which the close set back to the old start.
            if (current == null) Begin(cur);
            current!.Points.Add(p);
        }

        while (!s.AtEnd)
        {
            char c = s.Peek();
            // A letter replaces the command; without one the previous command runs again with new
            // numbers, so "L 1 1 2 2" draws two lines.
            if (char.IsAsciiLetter(c))
            {
                s.ReadChar();
                cmd = c;
            }
            else if (cmd == ' ')
            {
                warn?.Invoke($"path data does not start with a command: \"{Shorten(d)}\"");
                break;
            }
            // after a move, further coordinate pairs are line-tos
            else if (cmd == 'M') cmd = 'L';
            else if (cmd == 'm') cmd = 'l';
            else if (cmd is 'Z' or 'z')
            {
                warn?.Invoke($"numbers after a close command in \"{Shorten(d)}\"");
                break;
            }

            // A lower-case letter means coordinates relative to the current point.
            bool rel = char.IsLower(cmd);
            char up = char.ToUpperInvariant(cmd);
            bool ok = true;
            switch (up)
            {
                case 'M':
                {
                    ok = ReadPoint(ref s, rel, cur, out var p);
                    if (!ok) break;
                    Begin(p);
                    cur = p;
                    break;
                }
                case 'L':
                {
                    ok = ReadPoint(ref s, rel, cur, out var p);
                    if (!ok) break;
                    LineTo(p);
                    cur = p;
                    break;
                }
                case 'H':
                {
                    ok = s.TryReadNumber(out double x);
                    if (!ok) break;
                    var p = new PointD(rel ? cur.x + x : x, cur.y);
                    LineTo(p);
                    cur = p;
                    break;
                }
                case 'V':
                {
                    ok = s.TryReadNumber(out double y);
                    if (!ok) break;
                    var p = new PointD(cur.x, rel ? cur.y + y : y);
                    LineTo(p);
                    cur = p;
                    break;
                }
                case 'C':
                {
                    // The three points are read against the same current point, because Cubic
                    // moves it only after the last read. Cubic returns true just so that it can
                    // end the chain, and a failed read skips it.
                    ok = ReadPoint(ref s, rel, cur, out var c1) && ReadPoint(ref s, rel, cur, out var c2) && ReadPoint(ref s, rel, cur, out var p)
                        && Cubic(cur, c1, c2, p);
                    break;
                }
                case 'S':
                {
                    // The first control point is the previous cubic's second one mirrored through
                    // the current point: control (8,4) and current point (10,0) give (12,-4).
                    // After any command but C or S it is the current point itself.
                    var c1 = char.ToUpperInvariant(lastCmd) is 'C' or 'S' ? Reflect(lastControl, cur) : cur;
                    ok = ReadPoint(ref s, rel, cur, out var c2) && ReadPoint(ref s, rel, cur, out var p) && Cubic(cur, c1, c2, p);
                    break;
                }
                case 'Q':
                {
                    ok = ReadPoint(ref s, rel, cur, out var c1) && ReadPoint(ref s, rel, cur, out var p) && Quad(cur, c1, p);
                    break;
                }
                case 'T':
                {
                    // Quad stores the mirrored point as the last control point, so a run of T
                    // commands keeps mirroring from one to the next.
                    var c1 = char.ToUpperInvariant(lastCmd) is 'Q' or 'T' ? Reflect(lastControl, cur) : cur;
                    ok = ReadPoint(ref s, rel, cur, out var p) && Quad(cur, c1, p);
                    break;
                }
                case 'A':
                {
                    double rx = 0, ry = 0, rot = 0;
                    bool large = false, sweep = false;
                    PointD p = default;
                    // The two flags have a reader of their own because path data may write them
                    // without separators, as in "0 01 10 10".
                    ok = s.TryReadNumber(out rx) && s.TryReadNumber(out ry) && s.TryReadNumber(out rot)
                        && s.TryReadFlag(out large) && s.TryReadFlag(out sweep) && ReadPoint(ref s, rel, cur, out p);
                    if (!ok) break;
                    if (current == null) Begin(cur);
                    Arc(current!.Points, cur, rx, ry, rot, large, sweep, p, tolerance);
                    cur = p;
                    lastControl = cur;
                    break;
                }
                case 'Z':
                {
                    // With no running subpath, as after a second close, nothing is stored and only
                    // the current point is reset.
                    if (current != null)
                    {
                        current.Closed = true;
                        result.Add(current);
                        current = null;
                    }
                    // A relative command after the close counts from here, the start of the closed
                    // subpath, and not from its last drawn point.
                    cur = start;
                    break;
                }
                default:
                    warn?.Invoke($"unknown path command '{cmd}' in \"{Shorten(d)}\"");
                    ok = false;
                    break;
            }
            if (!ok)
            {
                // the rest of a broken path is dropped, as a browser would; what came before is kept
                if (up != 'Z' && char.IsAsciiLetter(cmd)) warn?.Invoke($"bad numbers after '{cmd}' in \"{Shorten(d)}\"");
                break;
            }
            // The Bezier commands have already set their control point through Cubic or Quad; the
            // others must clear the old one.
            if (up is not ('C' or 'S' or 'Q' or 'T')) lastControl = cur;
            lastCmd = cmd;
        }
        // Text that ends without a close leaves its last subpath open; it still has to be stored.
        if (current != null && current.Points.Count > 0) result.Add(current);
        return result;

        bool Cubic(PointD p0, PointD c1, PointD c2, PointD p3)
        {
            if (current == null) Begin(p0);
            FlattenCubic(current!.Points, p0, c1, c2, p3, tolerance);
            cur = p3;
            lastControl = c2;
            return true;
        }

        bool Quad(PointD p0, PointD c1, PointD p2)
        {
            if (current == null) Begin(p0);
            FlattenQuad(current!.Points, p0, c1, p2, tolerance);
            cur = p2;
            lastControl = c1;
            return true;
        }
    }

    private static string Shorten(string d) => d.Length <= 40 ? d : d[..40] + "...";

    private static PointD Reflect(PointD control, PointD about) => new(2 * about.x - control.x, 2 * about.y - control.y);

    /// <summary>
    /// Reads x and then y. On failure p is the default point, but numbers may already have been
    /// consumed, so the caller must stop parsing.
    /// </summary>
    private static bool ReadPoint(ref SvgScanner s, bool rel, PointD cur, out PointD p)
    {
        p = default;
        if (!s.TryReadNumber(out double x) || !s.TryReadNumber(out double y)) return false;
        p = rel ? new PointD(cur.x + x, cur.y + y) : new PointD(x, y);
        return true;
    }

    // Segment counts from the curves' second differences: the chord error of n uniform steps is at most
    // max|second difference| * (degree*(degree-1)/8) / n^2.
    public static void FlattenCubic(PathD output, PointD p0, PointD p1, PointD p2, PointD p3, double tolerance)
    {
        // The two second differences measure how far the control polygon bends; both are zero for
        // evenly spaced points on a line, which then need one step.
        double ax = p0.x - 2 * p1.x + p2.x, ay = p0.y - 2 * p1.y + p2.y;
        double bx = p1.x - 2 * p2.x + p3.x, by = p1.y - 2 * p2.y + p3.y;
        double m = Math.Sqrt(Math.Max(ax * ax + ay * ay, bx * bx + by * by));
        // With m = 100 and tolerance 0.5 the root of 150 is 12.2, so 13 steps, and the error bound
        // is 75 / 169 = 0.44. At the limit of 512 steps the tolerance may be exceeded.
        int n = Math.Clamp((int)Math.Ceiling(Math.Sqrt(0.75 * m / tolerance)), 1, 512);
        for (int i = 1; i <= n; i++)
        {
            double t = (double)i / n, u = 1 - t;
            double w0 = u * u * u, w1 = 3 * u * u * t, w2 = 3 * u * t * t, w3 = t * t * t;
            // The last point is copied, not computed, so the next segment starts exactly where
            // this one ends.
            output.Add(i == n ? p3 : new PointD(w0 * p0.x + w1 * p1.x + w2 * p2.x + w3 * p3.x, w0 * p0.y + w1 * p1.y + w2 * p2.y + w3 * p3.y));
        }
    }

    public static void FlattenQuad(PathD output, PointD p0, PointD p1, PointD p2, double tolerance)
    {
        double ax = p0.x - 2 * p1.x + p2.x, ay = p0.y - 2 * p1.y + p2.y;
        double m = Math.Sqrt(ax * ax + ay * ay);
        // The factor for degree 2 is 2 * 1 / 8 = 0.25: m = 100 and tolerance 0.5 give the root of
        // 50, 7.07, so 8 steps.
        int n = Math.Clamp((int)Math.Ceiling(Math.Sqrt(0.25 * m / tolerance)), 1, 512);
        for (int i = 1; i <= n; i++)
        {
            double t = (double)i / n, u = 1 - t;
            output.Add(i == n ? p2 : new PointD(u * u * p0.x + 2 * u * t * p1.x + t * t * p2.x, u * u * p0.y + 2 * u * t * p1.y + t * t * p2.y));
        }
    }

    /// <summary>Steps needed for an angle on a circle of radius r so that the chord stays within the tolerance.</summary>
    public static int ArcSteps(double radius, double angle, double tolerance)
    {
        // A circle no larger than the tolerance would break the chord formula's premise, so it
        // gets one step per quarter turn, and at least one.
        if (radius <= tolerance) return Math.Max(1, (int)Math.Ceiling(Math.Abs(angle) / (Math.PI / 2)));
        // A chord over the angle s leaves the circle by r * (1 - cos(s / 2)); solving that for the
        // tolerance gives the step. Radius 100 and tolerance 0.5 give about 0.2 radians, so a full
        // turn takes 32 steps.
        double step = 2 * Math.Acos(Math.Clamp(1 - tolerance / radius, -1, 1));
        // When the tolerance is tiny beside the radius the step can round to zero, which would be
        // a division by zero below.
        if (step <= 1e-9) step = 1e-9;
        return Math.Clamp((int)Math.Ceiling(Math.Abs(angle) / step), Math.Max(1, (int)Math.Ceiling(Math.Abs(angle) / (Math.PI / 2))), 4096);
    }

    /// <summary>The elliptical arc from p0 to p1 by the endpoint parameters, converted to its centre form.</summary>
    public static void Arc(PathD output, PointD p0, double rx, double ry, double rotationDeg, bool largeArc, bool sweep, PointD p1, double tolerance)
    {
        // An arc whose ends coincide has no defined ellipse and adds nothing.
        if (p0.x == p1.x && p0.y == p1.y) return;
        rx = Math.Abs(rx);
        ry = Math.Abs(ry);
        // A zero radius turns the arc into a straight line, and the divisions by rx and ry below
        // depend on this exit.
        if (rx == 0 || ry == 0)
        {
            output.Add(p1);
            return;
        }
        double phi = rotationDeg * Math.PI / 180.0;
        double cos = Math.Cos(phi), sin = Math.Sin(phi);
        double dx = (p0.x - p1.x) / 2, dy = (p0.y - p1.y) / 2;
        // Half the chord, turned into the ellipse's own axes; the arc's end points are now (x1,
        // y1) and (-x1, -y1) around the chord's midpoint.
        double x1 = cos * dx + sin * dy, y1 = -sin * dx + cos * dy;
        double lambda = x1 * x1 / (rx * rx) + y1 * y1 / (ry * ry);
        // Above 1 the ellipse is too small to reach both ends, so both radii grow by the same
        // factor. Radii of 5 for ends 20 apart give lambda 100 / 25 = 4, hence a factor of 2 and
        // radii of 10.
        if (lambda > 1)
        {
            double k = Math.Sqrt(lambda);
            rx *= k;
            ry *= k;
        }
        double num = rx * rx * ry * ry - rx * rx * y1 * y1 - ry * ry * x1 * x1;
        double den = rx * rx * y1 * y1 + ry * ry * x1 * x1;
        // After radii have been enlarged the numerator is zero in theory and may round below it;
        // the clamp keeps the root from giving NaN.
        double coef = den == 0 ? 0 : Math.Sqrt(Math.Max(0, num / den));
        // Two ellipses of this size pass through both ends; the flags choose between their
        // centres, which lie on opposite sides of the chord.
        if (largeArc == sweep) coef = -coef;
        double cx1 = coef * rx * y1 / ry, cy1 = -coef * ry * x1 / rx;
        double cx = cos * cx1 - sin * cy1 + (p0.x + p1.x) / 2;
        double cy = sin * cx1 + cos * cy1 + (p0.y + p1.y) / 2;
        // Dividing by the radii maps the ellipse to a unit circle, where the end points have plain
        // angles.
        double theta1 = Math.Atan2((y1 - cy1) / ry, (x1 - cx1) / rx);
        double theta2 = Math.Atan2((-y1 - cy1) / ry, (-x1 - cx1) / rx);
        double delta = theta2 - theta1;
        // Atan2 gives angles between -pi and pi, so the difference may run the wrong way. From pi
        // to -pi/2 it is -3pi/2; with sweep set, a full turn is added and the arc spans pi/2.
        if (sweep && delta < 0) delta += 2 * Math.PI;
        else if (!sweep && delta > 0) delta -= 2 * Math.PI;
        // The larger radius is used, which gives the finer steps of the two.
        int n = ArcSteps(Math.Max(rx, ry), delta, tolerance);
        for (int i = 1; i <= n; i++)
        {
            if (i == n)
            {
                output.Add(p1);
                break;
            }
            double t = theta1 + delta * i / n;
            double ex = rx * Math.Cos(t), ey = ry * Math.Sin(t);
            output.Add(new PointD(cos * ex - sin * ey + cx, sin * ex + cos * ey + cy));
        }
    }
}
