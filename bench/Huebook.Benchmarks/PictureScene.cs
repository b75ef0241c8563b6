/*
 * Builds a synthetic scene of 10,000 fan-shaped regions in unit cells, with a camera over the
 * middle and optional number labels. Build creates the camera first, then walks the grid row by
 * row, giving each region its own mesh from Region while all share one material. FontPath is
 * consulted only when labels are wanted. Shades come from a fixed seed, so repeated builds look
 * the same.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Benchmarks;

/// <summary>A picture like the app shows: a grid of small static regions with a number label on each.</summary>
internal static class PictureScene
{
    public const int Side = 100; // 100 x 100 regions, one world unit each

    public static string FontPath
    {
        get
        {
            var p = Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "DejaVuSans.ttf");
            if (File.Exists(p)) return p;
            // Without a copy beside the binaries, climbs from the output folder towards the root
            // until a parent holds the source tree's font.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var q = Path.Combine(dir.FullName, "src", "Huebook", "Resources", "Fonts", "DejaVuSans.ttf");
                if (File.Exists(q)) return q;
            }
            throw new FileNotFoundException("DejaVuSans.ttf not found");
        }
    }

    /// <summary>A closed fan of <paramref name="triangles"/> triangles around the cell centre.</summary>
    public static Mesh Region(int triangles, float radius, Color32 color)
    {
        // Vertex 0 is the centre and the rim starts at index 1, so 20 triangles need 21 vertices
        // and 60 indices.
        var v = new Vector3[triangles + 1];
        var tris = new int[triangles * 3];
        for (int i = 0; i < triangles; i++)
        {
            float a = i * MathF.Tau / triangles;
            v[i + 1] = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
            tris[i * 3] = 0;
            tris[i * 3 + 1] = i + 1;
            // Wraps the last triangle to the first rim vertex: with 20 triangles, i = 19 gives 20
            // % 20 + 1 = 1.
            tris[i * 3 + 2] = (i + 1) % triangles + 1;
        }
        var m = new Mesh { Vertices = v };
        m.SetTriangles(tris, 0);
        m.SetColor(color);
        return m;
    }

    /// <summary>
    /// Returns the camera and hands out the renderers in row order, so the region at (x, y) has
    /// index y * Side + x. With labels false, no font is loaded and no label objects are made.
    /// </summary>
    public static Camera Build(out List<MeshRenderer> regions, bool labels = true, int trianglesPerRegion = 20)
    {
        var camObj = new SceneObject("Picture camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(Side / 2f, Side / 2f, -10);
        var cam = camObj.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = Side / 2f;
            c.BackgroundColor = Color.White;
        });
        var material = new Material(Shader.VertexColor) { Name = "Regions" };
        var font = labels ? Font.LoadFromFile(FontPath, 48) : null;
        var random = new Random(7);
        regions = new List<MeshRenderer>(Side * Side);
        var root = new SceneObject("Picture");
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                var go = new SceneObject("Region", root.Transform);
                go.Transform.Position = new Vector3(x + 0.5f, y + 0.5f, 0);
                // The upper bound is exclusive, so shades run from 160 to 254, light enough for
                // the dark labels to stand out.
                var shade = (byte)random.Next(160, 255);
                // A radius of 0.48 in a one-unit cell leaves a gap of 0.04 between neighbours.
                go.AddComponent<MeshFilter>().SharedMesh = Region(trianglesPerRegion, 0.48f, new Color32(shade, shade, shade, 255));
                var r = go.AddComponent<MeshRenderer>();
                r.SharedMaterial = material;
                r.IsStatic = true;
                regions.Add(r);
                if (font is not null)
                {
                    var label = new SceneObject("Label", go.Transform);
                    label.Transform.LocalPosition = Vector3.Zero;
                    label.AddComponent<WorldText>(t =>
                    {
                        t.Font = font;
                        // Spreads numbers from 1 to 99 over the grid without using the random
                        // generator: x = 3, y = 2 gives 1 + 47 % 99 = 48.
                        t.Text = (1 + (x * 7 + y * 13) % 99).ToString();
                        t.CharacterSize = 0.1f;
                        t.FontSize = 40;
                        t.Color = new Color(0.2f, 0.2f, 0.2f, 1f);
                    });
                }
            }
        return cam;
    }
}
