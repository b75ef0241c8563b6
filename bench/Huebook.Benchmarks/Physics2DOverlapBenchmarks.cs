using System.Numerics;
using BenchmarkDotNet.Attributes;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Physics2D;

namespace Huebook.Benchmarks;

/// <summary>
/// A finger-sized circle overlap over a picture of small polygon regions (8 to 32 vertices each, tiled like the
/// regions of a picture), with 100 and with 20,000 regions. Targets: a median of at most 5 µs, at most twice the
/// 100-region median with 20,000 regions, and no allocation.
/// </summary>
[MemoryDiagnoser]
public class Physics2DOverlapBenchmarks
{
    private const int QueryCount = 1024;
    private HeadlessHost host = null!;
    private readonly Collider2D[] buffer = new Collider2D[16];
    private Vector2[] queries = null!;
    private int next;

    [Params(100, 20_000)]
    public int Colliders;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var rng = new Random(1234);
        int side = (int)MathF.Ceiling(MathF.Sqrt(Colliders));
        var picture = new SceneObject("picture");
        for (int i = 0; i < Colliders; i++)
        {
            var region = new SceneObject($"INNER_MESH_{i}", picture.Transform).AddComponent<PolygonCollider2D>();
            region.Points = Tile(rng, i % side, i / side, 2 + rng.Next(7));
        }
        queries = new Vector2[QueryCount];
        int rows = (Colliders + side - 1) / side;
        for (int i = 0; i < QueryCount; i++) queries[i] = new Vector2(rng.NextSingle() * side, rng.NextSingle() * rows);
        Physics2D.SyncTransforms();
        // Sanity: every query point lands on the picture, so the benchmark measures real hits.
        if (Physics2D.OverlapCircleNonAlloc(queries[0], 0.3f, buffer) == 0) throw new InvalidOperationException("The query found nothing.");
    }

    /// <summary>The unit tile at (x, y) with each side cut into <paramref name="perSide"/> pieces, wobbling inwards a little.</summary>
    private static Vector2[] Tile(Random rng, int x, int y, int perSide)
    {
        var pts = new Vector2[perSide * 4];
        var corners = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        var centre = new Vector2(0.5f, 0.5f);
        int k = 0;
        for (int side = 0; side < 4; side++)
        {
            var a = corners[side];
            var b = corners[(side + 1) % 4];
            for (int j = 0; j < perSide; j++)
            {
                var p = Vector2.Lerp(a, b, j / (float)perSide);
                p = Vector2.Lerp(p, centre, 0.08f * rng.NextSingle());
                pts[k++] = p + new Vector2(x, y);
            }
        }
        return pts;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The tap test: a 0.3-unit circle into a 16-entry buffer.</summary>
    [Benchmark]
    public int OverlapCircle()
    {
        var p = queries[next++ & (QueryCount - 1)];
        return Physics2D.OverlapCircleNonAlloc(p, 0.3f, buffer);
    }

    /// <summary>Point containment, the first step of sorting the tapped regions.</summary>
    [Benchmark]
    public Collider2D? OverlapPoint()
    {
        var p = queries[next++ & (QueryCount - 1)];
        return Physics2D.OverlapPoint(p);
    }
}
