/*
 * Generates a synthetic numbered picture and packs it into an in-memory asset bundle under one
 * asset name. Build lays blobs out on a grid, records which outlines belong to which region, then
 * fills a picture with paths, palette, regions and materials in that order, because later steps
 * refer to earlier ones. The fixed random seed gives the same outlines for the same region count,
 * with or without the contour and in either format.
 */
using System.Numerics;
using Huebook.Coloring;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Geometry;
using Huebook.Palette;
using Huebook.Pictures.Geometry;

namespace Huebook.Benchmarks;

/// <summary>A numbered picture bundle of a given size, made the way the content builder makes one.</summary>
public static class PictureBundleFactory
{
    public const string AssetName = "picture";

    public static byte[] Build(int regions, bool withContour, AssetBundleDataFormat format = AssetBundleDataFormat.Binary)
    {
        var random = new Random(5);
        // About twice as many columns as rows: 5,000 regions give 100 columns and 50 rows.
        int columns = (int)Math.Ceiling(Math.Sqrt(regions * 2.0));
        var outlines = new List<Vector2[]>();
        var regionPaths = new List<List<int>>();
        for (int i = 0; i < regions; i++)
        {
            // Cells are 10 units wide and a blob reaches at most 4.5 from its centre, so
            // neighbours never touch.
            var centre = new Vector2(i % columns, i / columns) * 10f + new Vector2(5f, 5f);
            var ids = new List<int> { outlines.Count };
            outlines.Add(Blob(centre, 4.5f, 32, random));
            // Every fifth region gets a second outline id as its hole. The outer radius is at
            // least 0.85 * 4.5 = 3.825, so a hole of at most 1.5 stays inside it.
            if (i % 5 == 0)
            {
                ids.Add(outlines.Count);
                outlines.Add(Blob(centre, 1.5f, 12, random));
            }
            regionPaths.Add(ids);
        }

        var picture = new ImageDataNumbered { ImagePaths = new SerializablePathSet(outlines) };
        // Ids run from 1 to 40, which keeps each channel within a byte: id 40 gives 240, 55, 120.
        var materials = Enumerable.Range(1, 40).Select(id =>
            new PaletteMaterial(PaletteMaterial.DEFAULT_SHADER, new Color32((byte)(id * 6), (byte)(255 - id * 5), (byte)(id * 3), 255), 0, id, ""));
        using (ImageAuthoring.OpenEditor()) picture.SetPalette(new ImagePalette(materials));
        foreach (var ids in regionPaths) picture.AddRegion(ids);
        using (ImageAuthoring.OpenEditor())
        {
            // The 40 here must match the number of materials above; region 41 takes palette entry
            // 1.
            for (int i = 0; i < picture.Regions.Count; i++)
                picture.Regions[i].SetPredefinedMaterial(picture.Palette.PaletteMaterials[i % 40]);
        }
        if (withContour) picture.Contour = Strokes(outlines, 0.08f);

        var builder = new AssetBundleBuilder();
        builder.AddData(AssetName, picture, format);
        return builder.Build();
    }

    // A star-shaped outline around the centre with a little noise on the radius, rounded as authoring tools write coordinates.
    private static Vector2[] Blob(Vector2 centre, float radius, int points, Random random)
    {
        var result = new Vector2[points];
        for (int k = 0; k < points; k++)
        {
            float angle = MathF.Tau * k / points;
            // The radius varies between 85 and 100 % while the angle only grows, so the outline
            // cannot cross itself.
            float r = radius * (0.85f + 0.15f * (float)random.NextDouble());
            var p = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
            result[k] = new Vector2(MathF.Round(p.X, 3), MathF.Round(p.Y, 3));
        }
        return result;
    }

    // One strip of quads along every outline: the outline drawing drawn above the regions.
    private static MeshData Strokes(List<Vector2[]> outlines, float width)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var outline in outlines)
        {
            int start = vertices.Count;
            var centre = outline.Aggregate(Vector2.Zero, (s, p) => s + p) / outline.Length;
            foreach (var p in outline)
            {
                // Width is applied to both sides of the outline, so 0.08 makes a strip 0.16 wide.
                var outward = Vector2.Normalize(p - centre) * width;
                vertices.Add(new Vector3(p - outward, 0));
                vertices.Add(new Vector3(p + outward, 0));
            }
            int n = outline.Length;
            for (int k = 0; k < n; k++)
            {
                // Each point owns two vertices, inner then outer. The modulo joins the last point
                // to the first: with 32 points, k = 31 gives b = start.
                int a = start + 2 * k, b = start + 2 * ((k + 1) % n);
                triangles.AddRange([a, a + 1, b + 1, a, b + 1, b]);
            }
        }
        var mesh = new MeshData { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        MeshUtils.RebuildUVs(mesh, Vector2.One);
        return mesh;
    }
}
