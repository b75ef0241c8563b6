/*
 * Draws a region picture or a pixel picture into an encoded square image. Each Render opens a
 * headless host, fills its scene through Add, and lets Shoot place a camera, render once and
 * encode, all before the host is disposed on return. Sorting orders put the region meshes at 0 and
 * the contour at 10. The label font is the only state kept between calls; it is static, cleared on
 * the engine's RuntimeReset and loaded again on demand.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;
using Huebook.Pictures.Geometry;

namespace Huebook.Pictures;

/// <summary>
/// Renders pictures into JPEG images with the engine's CPU rasteriser: a headless engine, one mesh
/// renderer per region, the outline drawing above them and the numbers as world texts, through an
/// orthographic camera fitted to the picture.
/// </summary>
public static class PreviewRenderer
{
    public const int SIZE = 512;
    public const int JPEG_QUALITY = 85;
    /// <summary>What the coloring view adds around a picture when it fits the camera (the labels' visibility depends on it).</summary>
    private const float FIT_PADDING = 0.2f;
    /// <summary>
    /// Labels up to the first size are skipped at once; the span between the two sets the pace of
    /// the fade computed in Render.
    /// </summary>
    private const float LABEL_MIN_CHAR_SIZE = 0.3f, LABEL_MAX_CHAR_SIZE = 0.4f;
    private static readonly Color32 outlineColor = new(26, 26, 26, 255);
    private static readonly Color32 background = new(255, 255, 255, 255);

    /// <summary>
    /// Coloured fills regions from the palette; other styles fill them white, and Uncoloured adds
    /// the numbers. Transparency needs png, since JPEG has no alpha channel, and quality only
    /// affects JPEG.
    /// </summary>
    public static byte[] Render(PictureSheet picture, PreviewStyle style, int size = SIZE, int quality = JPEG_QUALITY, bool png = false,
        bool outline = true, bool transparent = false)
    {
        using var host = new HeadlessHost();
        var material = new Material(Shader.Find("Unlit/VertexColor")!);
        // The bounds come from the region outlines, so half of a contour line along the edge lies
        // outside them; the margin in Shoot makes room for it.
        var bounds = Bounds(picture.Regions.SelectMany(r => r.Outlines));
        foreach (var region in picture.Regions)
        {
            var mesh = ToMesh(region.Mesh);
            var renderer = Add($"Region {region.Id}", mesh, material, 0);
            renderer.ColorOverride = style == PreviewStyle.Coloured ? ColorOf(picture.Palette, region.Number) : (Color)background;
        }
        if (outline)
        {
            var contour = Add("Contour", ToMesh(picture.Contour), material, 10);
            contour.ColorOverride = (Color)outlineColor;
        }

        if (style == PreviewStyle.Uncoloured)
        {
            // numbers fade in with their apparent size at the fitted view, as in the coloring scene
            float fitted = 0.5f * (1 + FIT_PADDING) * MathF.Max(bounds.Width, bounds.Height);
            var font = LabelFont();
            foreach (var region in picture.Regions)
            {
                // The factor 256 must match the FontSize set below. A picture 10 units large has a
                // fitted size of 6, so a label scale of 0.01 appears as 2.56 / 6, about 0.427.
                float apparent = region.LabelScale * 256 / MathF.Max(fitted, 1e-6f);
                if (apparent <= LABEL_MIN_CHAR_SIZE || font == null || region.Number == 0) continue;
                // The -1 delays the fade by one span: alpha is 0 up to 0.4, 0.5 at 0.45 and full
                // from 0.5. An apparent size of 0.427 gives about 0.27.
                float alpha = Math.Clamp((apparent - LABEL_MIN_CHAR_SIZE) / (LABEL_MAX_CHAR_SIZE - LABEL_MIN_CHAR_SIZE) - 1, 0, 1);
                if (alpha <= 0) continue;
                var label = new SceneObject($"Label {region.Id}");
                label.Transform.Position = new Vector3(region.LabelPosition, 0);
                label.AddComponent<WorldText>(t =>
                {
                    t.Font = font;
                    // The invariant culture keeps the text independent of the machine's regional
                    // settings.
                    t.Text = region.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    t.CharacterSize = region.LabelScale;
                    t.FontSize = 256;
                    t.Anchor = TextAnchor.MiddleCenter;
                    t.Color = new Color(0.1f, 0.1f, 0.1f, alpha);
                });
            }
        }
        return Shoot(bounds, size, quality, png, transparent);
    }

    public static byte[] Render(PixelSheet picture, PreviewStyle style, int size = SIZE, int quality = JPEG_QUALITY, bool png = false)
    {
        using var host = new HeadlessHost();
        var material = new Material(Shader.Find("Unlit/VertexColor")!);
        // all cells in one mesh: hundreds of renderers for single squares would only cost time
        var vertices = new List<Vector3>();
        var colors = new List<Color32>();
        var triangles = new List<int>();
        foreach (var cell in picture.Cells)
        {
            // Without colours a cell shows its own pale shade; no numbers are drawn for pixel
            // pictures.
            Color32 color = style == PreviewStyle.Coloured ? (Color32)ColorOf(picture.Palette, cell.Number) : cell.Pale;
            // Each cell gets four vertices of its own, so neighbours keep flat colours instead of
            // blending at shared corners. The second cell starts at 4 and adds the triangles 4, 5,
            // 6 and 4, 6, 7.
            int start = vertices.Count;
            vertices.Add(new Vector3(cell.X, cell.Y, 0));
            vertices.Add(new Vector3(cell.X + 1, cell.Y, 0));
            vertices.Add(new Vector3(cell.X + 1, cell.Y + 1, 0));
            vertices.Add(new Vector3(cell.X, cell.Y + 1, 0));
            for (int k = 0; k < 4; k++) colors.Add(color);
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        var mesh = new Mesh { Vertices = vertices.ToArray(), Colors = colors.ToArray() };
        mesh.SetTriangles(triangles.ToArray(), 0);
        Add("Cells", mesh, material, 0);
        // The view frames the whole sheet, so missing cells show as background and do not shift
        // the picture.
        return Shoot(new Rect(0, 0, picture.Width, picture.Height), size, quality, png, false);
    }

    private static Font? labelFont;

    static PreviewRenderer()
    {
        // Subscribed in the static constructor, so it happens once however many previews are
        // rendered.
        EngineLifecycle.RuntimeReset += () => labelFont = null;
    }

    /// <summary>The colour of the entry at that position, as the app's palette looks it up; the first entry's when there is none.</summary>
    private static Color ColorOf(List<SheetColor> palette, int id)
    {
        // The lookup goes by position and ignores the entries' own ids. An empty palette gives a
        // clear colour.
        if (id >= 0 && id < palette.Count) return palette[id].Color;
        return palette.Count > 0 ? palette[0].Color : Color.Clear;
    }

    private static Font? LabelFont()
    {
        // A cached font may have been destroyed in the meantime, so it is reused only while alive.
        if (labelFont != null && !labelFont.IsDestroyed) return labelFont;
        string path = Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "DejaVuSans.ttf");
        // A missing file leaves the cache null, so the next call looks again and logs again; the
        // preview is still made, without numbers.
        labelFont = File.Exists(path) ? Font.LoadFromFile(path, 64) : null;
        if (labelFont == null) Log.Warning($"PreviewRenderer: no label font at \"{path}\"; previews without numbers");
        return labelFont;
    }

    private static byte[] Shoot(Rect bounds, int size, int quality, bool png, bool transparent)
    {
        // The target is square, so a picture that is not gets bands of background along its
        // shorter side.
        var target = new RenderTexture(size, size);
        var go = new SceneObject("Preview camera");
        go.Transform.Position = new Vector3(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2, -10);
        var camera = go.AddComponent<Camera>(c =>
        {
            // a small margin so the outline at the picture's edge is not cut (none for pixel art made from a drawing)
            c.OrthographicSize = MathF.Max(bounds.Width, bounds.Height) / 2 * (transparent ? 1f : 1.02f);
            // The orthographic size is half the visible height: a 10 by 6 picture gets 5.1 with
            // the margin, or exactly 5 when transparent.
            c.TargetTexture = target;
            c.BackgroundColor = transparent ? new Color(1, 1, 1, 0) : (Color)background;
        });
        // The camera is disabled and rendered by hand, so the single shot is taken here, after the
        // scene is complete.
        camera.Enabled = false;
        camera.Render();
        var image = new Texture2D(1, 1);
        target.CopyTo(image);
        return png ? image.EncodeToPNG() : image.EncodeToJPG(quality);
    }

    private static MeshRenderer Add(string name, Mesh mesh, Material material, int order)
    {
        var go = new SceneObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.SortingOrder = order;
        return renderer;
    }

    private static Mesh ToMesh(MeshData data)
    {
        // White vertices leave the colour to the renderer's ColorOverride, so one material serves
        // regions and contour alike.
        var white = new Color32[data.Vertices.Length];
        Array.Fill(white, new Color32(255, 255, 255, 255));
        var mesh = new Mesh { Vertices = data.Vertices, Colors = white };
        // Submesh numbers are kept as they are in the data.
        for (int k = 0; k < data.SubMeshCount; k++) mesh.SetTriangles(data.GetTriangles(k), k);
        return mesh;
    }

    private static Rect Bounds(IEnumerable<Vector2[]> outlines)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var o in outlines)
            foreach (var p in o)
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
        // Without points a unit square is returned, which keeps the camera size above zero.
        return minX > maxX ? new Rect(0, 0, 1, 1) : new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
