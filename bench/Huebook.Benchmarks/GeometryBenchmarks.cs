using System.Numerics;
using BenchmarkDotNet.Attributes;
using Huebook.Geometry;
using Huebook.Pictures.Geometry;

namespace Huebook.Benchmarks;

/// <summary>Tessellating a region outline with holes, and the point-in-polygon test per edge.</summary>
[MemoryDiagnoser]
public class GeometryBenchmarks
{
    private List<Vector2[]> outlineWithHoles = null!;
    private Vector2[] polygon = null!;
    private Vector2[] probes = null!;

    /// <summary>Edges of the polygon the point test runs over.</summary>
    public const int PolygonEdges = 1000;

    [GlobalSetup]
    public void Setup()
    {
        // A 1,000-point wavy outline around the origin with 50 small square holes inside it.
        var outer = new Vector2[1000];
        for (int i = 0; i < outer.Length; i++)
        {
            float a = i * MathF.Tau / outer.Length;
            float r = 100f + 3f * MathF.Sin(a * 24f);
            outer[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        outlineWithHoles = new List<Vector2[]> { outer };
        for (int h = 0; h < 50; h++)
        {
            float x = -60f + (h % 10) * 13f, y = -40f + (h / 10) * 18f;
            outlineWithHoles.Add(new[] { new Vector2(x, y), new Vector2(x, y + 4), new Vector2(x + 4, y + 4), new Vector2(x + 4, y) });
        }

        polygon = new Vector2[PolygonEdges];
        for (int i = 0; i < polygon.Length; i++)
        {
            float a = i * MathF.Tau / polygon.Length;
            polygon[i] = new Vector2(50f * MathF.Cos(a), 50f * MathF.Sin(a));
        }
        var rnd = new Random(3);
        probes = Enumerable.Range(0, 64).Select(_ => new Vector2(rnd.NextSingle() * 120 - 60, rnd.NextSingle() * 120 - 60)).ToArray();
    }

    /// <summary>Target: at most 2 ms.</summary>
    [Benchmark]
    public int BuildMeshOutlineWith50Holes() => MeshUtils.BuildMesh(outlineWithHoles).Triangles.Length;

    /// <summary>64 point tests over a 1,000-edge polygon: divide by 64,000 for the cost per edge (target at most 20 ns).</summary>
    [Benchmark(OperationsPerInvoke = 64 * PolygonEdges)]
    public int PointInPolygonPerEdge()
    {
        int inside = 0;
        foreach (var p in probes)
        {
            if (Planimetry.IsPointInPolygon(p, polygon)) inside++;
        }
        return inside;
    }
}
