using System.Numerics;
using Clipper2Lib;
using Huebook.Geometry;
using Huebook.Pictures.Geometry;

namespace Huebook.Benchmarks;

/// <summary>
/// Why regions have their own ear clipper: seeded random even-odd shapes (a few crossing rings each)
/// triangulated by ours and by Clipper2's <c>Triangulate</c> (given the union, as the app would), each compared with the area of the even-odd
/// union. Run with <c>dotnet run -c Release --project bench/Huebook.Benchmarks -- triangulation [count]</c>.
/// </summary>
public static class TriangulationAgreement
{
    private const double Tolerance = 1e-3;
    private const long Scale = 1000;
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(2);

    public static void Run(int count)
    {
        // Free coordinates cross anywhere; coarse ones (a 9 x 9 lattice) touch and overlap along edges,
        // as drawn art does.
        Run(count, "free coordinates", 1000, 1);
        Run(count, "coarse lattice", 9, 100);
    }

    private static void Run(int count, string family, int span, int step)
    {
        var rng = new Random(20270102);
        int oursWrong = 0, theirsWrong = 0, theirsFailed = 0, theirsHung = 0;
        for (int n = 0; n < count; n++)
        {
            var rings = new Paths64();
            int ringCount = rng.Next(1, 4);
            for (int r = 0; r < ringCount; r++)
            {
                var ring = new Path64();
                int points = rng.Next(4, 12);
                for (int i = 0; i < points; i++) ring.Add(new Point64(rng.Next(0, span) * step, rng.Next(0, span) * step));
                rings.Add(ring);
            }
            // The union is taken on a 1,000 times finer grid, so rounded crossings do not blur the reference.
            var fine = new Paths64(rings.Select(r => new Path64(r.Select(p => new Point64(p.X * Scale, p.Y * Scale)))));
            var union = Clipper.Union(fine, FillRule.EvenOdd);
            double expected = Math.Abs(Clipper.Area(union)) / ((double)Scale * Scale);
            if (expected < 1) continue;

            var tess = new Tessellator();
            foreach (var ring in rings) tess.AddContour(ring.Select(p => new Vector2(p.X, p.Y)).ToArray().AsSpan());
            double ours = tess.Tessellate() ? TriangleArea(tess.Vertices, tess.Elements) : 0;
            if (Math.Abs(ours - expected) > Tolerance * expected) oursWrong++;

            var task = Task.Run(() =>
            {
                var result = Clipper.Triangulate(union, out var triangles, true);
                return (result, triangles);
            });
            if (!task.Wait(patience)) { theirsHung++; continue; }
            if (task.IsFaulted || task.Result.result != TriangulateResult.success) { theirsFailed++; continue; }
            double theirs = task.Result.triangles.Sum(t => Math.Abs(Clipper.Area(t))) / ((double)Scale * Scale);
            if (Math.Abs(theirs - expected) > Tolerance * expected) theirsWrong++;
        }
        Console.WriteLine($"{count} seeded even-odd shapes ({family}), area compared with the even-odd union (tolerance {Tolerance:P1}):");
        Console.WriteLine($"  ear clipper (ours): {oursWrong} wrong");
        Console.WriteLine($"  Clipper2 Triangulate: {theirsWrong} wrong, {theirsFailed} refused or threw, {theirsHung} still running after {patience.TotalSeconds:0} s");
    }

    private static double TriangleArea(Vector3[] v, int[] e)
    {
        double sum = 0;
        for (int i = 0; i + 2 < e.Length; i += 3)
        {
            Vector3 a = v[e[i]], b = v[e[i + 1]], c = v[e[i + 2]];
            sum += Math.Abs(((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)c.X - a.X) * ((double)b.Y - a.Y)) / 2;
        }
        return sum;
    }
}
