/*
 * Checks the picture assets as plain data, without a scene drawing them. Pictures are built in
 * memory with AddRegion and SetPalette, and the results are read back from Regions, from JSON text
 * or from a bundle loaded out of memory. Pixel cells derive their geometry from a position, while
 * numbered regions refer by index to outlines in the asset's ImagePaths, so GetCollider has to be
 * given that set. Palette changes depend on the scope opened by ImageAuthoring.OpenEditor, and
 * refusals are seen through the log lines that TestApp collects.
 */
using System.Numerics;
using Huebook.Coloring;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Engine.Physics2D;
using Huebook.Geometry;
using Huebook.Palette;
using Huebook.Pictures.Geometry;

namespace Huebook.Tests.Coloring;

public sealed class ImageAssetTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so the log lines searched later come
    /// from that case alone.
    /// </summary>
    private readonly TestApp app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// The corners run counter-clockwise with y pointing up: Square(1, 1, 2) gives (1,1), (3,1),
    /// (3,3), (1,3). Outlines are compared point by point, so the order of the corners matters as
    /// much as their places.
    /// </summary>
    private static Vector2[] Square(float x, float y, float side) =>
        [new(x, y), new(x + side, y), new(x + side, y + side), new(x, y + side)];

    /// <summary>
    /// Regions refer to a material by its id and not by its place in the list: in Palette((3, 10),
    /// (5, 20)) the entry at index 1 has the id 5.
    /// </summary>
    private static ImagePalette Palette(params (int id, byte red)[] entries) =>
        new(entries.Select(e => new PaletteMaterial(PaletteMaterial.DEFAULT_SHADER, new Color32(e.red, 0, 0, 255), 0, e.id, "")));

    /// <summary>
    /// Positions count the cells row by row from zero, so x is pos % width and y is pos / width: 7
    /// in a width of 5 is (2, 1), and 11 in a width of 4 is (3, 2), the last cell of a 4 by 3
    /// picture.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 2, 1)]
    [InlineData(0, 4, 0, 0)]
    [InlineData(11, 4, 3, 2)]
    public void A_pixel_cell_derives_its_coordinates_label_collider_and_mesh_from_its_position(int pos, int width, int x, int y)
    {
        var picture = new PixelImageAsset(width, 3);
        picture.AddRegion(pos, 4, new Color32(10, 20, 230, 255));
        var cell = picture.Regions[0];

        Assert.Equal(new Vector2Int(x, y), cell.Coordinates);
        Assert.Equal(pos, picture.PositionFromCoordinates(x, y));
        Assert.Equal(new Vector2(x + 0.5f, y + 0.5f), cell.LabelPosition);
        Assert.Equal(0.02f, cell.LabelScale);
        Assert.Equal(4, cell.PredefinedMaterialID);
        // Null is enough here because the outline follows from the cell's coordinates and not from
        // a path set. It runs the other way round than Square does: cell (2, 1) gives (2,1),
        // (2,2), (3,2), (3,1).
        var outline = Assert.Single(cell.GetCollider(null));
        Assert.Equal([new(x, y), new(x, y + 1), new(x + 1, y + 1), new(x + 1, y)], outline);
        var mesh = cell.RegionMesh;
        Assert.Equal(4, mesh.Vertices.Length);
        Assert.Equal(6, mesh.Triangles.Length);
        // Drawn in its stored colour, each channel lifted to the darkest grey a number stays readable on.
        Assert.Equal(new Color32(10, 20, 230, 255), cell.DesaturatedColor);
        // 10 and 20 rise to 172 while 230 stays, so the lift works per channel. It applies to the
        // mesh alone, as the stored DesaturatedColor still has the original values.
        Assert.All(mesh.Colors!, c => Assert.Equal(new Color32(172, 172, 230, 255), (Color32)c));
        // Reading RegionMesh twice gives two meshes, so code that needs one instance has to keep
        // the one it got.
        Assert.NotSame(mesh, cell.RegionMesh);
    }

    [Fact]
    public void Numbered_regions_made_by_the_authoring_operations_carry_their_id_label_and_outlines()
    {
        var picture = new ImageDataNumbered { ImagePaths = new SerializablePathSet([Square(0, 0, 4), Square(1, 1, 2), Square(10, 0, 1)]) };

        // The mesh and the outline differ on purpose: the mesh spans 0 to 2 and puts the label at
        // (1, 1), whereas the centre of path 2 would be (10.5, 0.5). The label therefore comes
        // from the mesh.
        picture.AddRegion([2], new MeshData { Vertices = [new(0, 0, 0), new(2, 0, 0), new(2, 2, 0), new(0, 2, 0)], Triangles = [0, 1, 2, 0, 2, 3] });
        picture.AddRegion([1, 0, 1]); // a square ring: the outer square with the inner one as its hole

        var first = picture.Regions[0];
        Assert.Equal((0, 0, 0.05f, new Vector2(1, 1)), (first.ID, first.PredefinedMaterialID, first.LabelScale, first.LabelPosition));
        var ring = picture.Regions[1];
        Assert.Equal(1, ring.ID);
        Assert.Equal([Square(0, 0, 4), Square(1, 1, 2)], ring.GetCollider(picture.ImagePaths)); // path-set order, each once
        var mesh = ring.RegionMesh;
        // Four outer and four inner corners with one hole give 8 + 2 - 2 = 8 triangles; an outer
        // square filled without its hole would give 2.
        Assert.Equal(8, mesh.Triangles.Length / 3);
        Assert.Equal(mesh.Vertices.Select(v => new Vector2(v.X, v.Y)), mesh.Uv);

        // The outlines make a polygon collider with the hole left out.
        var collider = new SceneObject("region").AddComponent<PolygonCollider2D>();
        collider.SetPaths(ring.GetCollider(picture.ImagePaths));
        // (0.5, 0.5) lies in the band between the two squares, and (2, 2) in the middle of the
        // hole that spans 1 to 3.
        Assert.True(collider.OverlapPoint(new Vector2(0.5f, 0.5f)));
        Assert.False(collider.OverlapPoint(new Vector2(2f, 2f)));

        // The list is new each time, the records are the asset's own.
        var regions = picture.GetRegions();
        Assert.NotSame(regions, picture.GetRegions());
        regions[1].ID = 9;
        Assert.Equal(9, picture.Regions[1].ID);
    }

    /// <summary>
    /// The two kinds of picture follow different rules: a numbered one needs the editor in play
    /// mode, a pixel one needs just the open editor. The middle row tells them apart.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> EditorStates => new()
    {
        // editor, play mode, numbered palette may change, pixel palette may change
        { false, false, false, false },
        { true, false, false, true },
        { true, true, true, true },
    };

    [Theory]
    [MemberData(nameof(EditorStates))]
    public void Palettes_and_numbers_change_only_inside_the_authoring_editor(bool editor, bool play, bool numberedChanges, bool pixelChanges)
    {
        var numbered = new ImageAssetWithNumbers();
        numbered.AddRegion([], new MeshData());
        var oldPalette = numbered.Palette;
        var pixels = new PixelImageAsset(2, 2);
        var oldPixelPalette = pixels.Palette;
        var newPalette = Palette((1, 200));

        // A using statement accepts null and then disposes nothing, so the first row runs the same
        // calls with no editor open. The scope closes before the assertions, which is why IsEditor
        // is false at the end in all rows.
        using (editor ? ImageAuthoring.OpenEditor(play) : null)
        {
            numbered.SetPalette(newPalette);
            numbered.Regions[0].SetPredefinedMaterial(newPalette.PaletteMaterials[0]);
            pixels.SetPalette(newPalette);
        }
        // Set after the scope has closed and still expected to take effect in all rows: label
        // scales are not bound to the editor as palettes and numbers are.
        numbered.Regions[0].SetLabelScale(0.5f);

        Assert.Same(numberedChanges ? newPalette : oldPalette, numbered.Palette);
        Assert.Equal(numberedChanges ? 1 : 0, numbered.Regions[0].PredefinedMaterialID);
        Assert.Equal(0.5f, numbered.Regions[0].LabelScale);
        Assert.Same(pixelChanges ? newPalette : oldPixelPalette, pixels.Palette);
        // A refused change throws nothing and leaves the old value, so the log is the sole sign of
        // it: a warning for numbered pictures, an error for pixel pictures.
        Assert.Equal(!numberedChanges, app.Lines.Any(l => l.level == LogLevel.Warning && l.message.Contains("Changing palette allowed only while running editor scene!")));
        Assert.Equal(!pixelChanges, app.Lines.Any(l => l.level == LogLevel.Error && l.message.Contains("Changing pixelart palette allowed only on editor!")));
        Assert.False(ImageAuthoring.IsEditor);
    }

    [Fact]
    public void Pictures_keep_their_stored_fields_order_and_defaults_through_a_bundle()
    {
        var numbered = new ImageDataNumbered { ImagePaths = new SerializablePathSet([Square(0, 0, 1), Square(2, 0, 1)]) };
        using (ImageAuthoring.OpenEditor()) numbered.SetPalette(Palette((3, 10), (5, 20)));
        // Paths are added in reverse, so region 0 uses path 1 and region 1 uses path 0. Mixing up
        // region ids and path indices would show after loading.
        numbered.AddRegion([1]);
        numbered.AddRegion([0]);
        using (ImageAuthoring.OpenEditor()) numbered.Regions[1].SetPredefinedMaterial(numbered.Palette.PaletteMaterials[1]);
        var pixels = new PixelImageAsset(3, 2);
        pixels.AddRegion(4, 3);
        var builder = new AssetBundleBuilder();
        Assert.True(builder.AddData("numbered", numbered));
        Assert.True(builder.AddData("pixels", pixels));
        var bundle = AssetBundle.LoadFromMemory(builder.Build())!;

        string json = bundle.LoadAssetText("numbered")!;
        AssertInOrder(json, "\"contour\":", "\"imagePaths\":", "\"regions\":", "\"id\":0", "\"mesh\":", "\"Vertices\":", "\"paths\":[1]",
            "\"predefinedMaterialID\":0", "\"labelPosition\":", "\"labelScale\":0.05", "\"id\":1", "\"predefinedMaterialID\":5", "\"palette\":");
        AssertInOrder(bundle.LoadAssetText("pixels")!, "\"width\":3", "\"height\":2", "\"regions\":", "\"id\":0", "\"pos\":4", "\"ownerWidth\":3",
            "\"predefinedMaterialID\":3", "\"labelPosition\":", "\"labelScale\":0.02", "\"desaturatedColor\":", "\"palette\":");

        // Asked for by its base type, the asset still comes back as ImageDataNumbered, so the
        // concrete type survives the bundle.
        var loaded = Assert.IsType<ImageDataNumbered>(bundle.LoadAsset<ImageAssetWithNumbers>("numbered"));
        Assert.Equal([0, 1], loaded.Regions.Select(r => r.ID));
        Assert.Equal([Square(2, 0, 1)], loaded.Regions[0].GetCollider(loaded.ImagePaths));
        Assert.Equal(new Vector2(2.5f, 0.5f), loaded.Regions[0].LabelPosition);
        Assert.Equal(5, loaded.Regions[1].PredefinedMaterialID);
        Assert.Equal([3, 5], loaded.Palette.PaletteMaterials.Select(m => m.ID));
        // Two triangles for a single square, three indices each.
        Assert.Equal(6, loaded.Regions[0].RegionMesh.Triangles.Length);
        var loadedPixels = bundle.LoadAsset<PixelImageAsset>("pixels")!;
        Assert.Equal(new Vector2Int(3, 2), loadedPixels.Size);
        Assert.Equal(new Vector2Int(1, 1), loadedPixels.Regions[0].Coordinates);
        Assert.Null(bundle.LoadAsset<PixelImageAsset>("numbered")); // a numbered picture is no pixel picture

        // Keys missing from a record keep the defaults.
        var sparse = JsonObjectSerializer.FromJson<PixelImageAsset>("""{"width":2,"height":1,"regions":[{"id":0,"pos":1,"ownerWidth":2}]}""");
        Assert.Equal((0.02f, new Color32(255, 255, 255, 255)), (sparse.Regions[0].LabelScale, sparse.Regions[0].DesaturatedColor));
        Assert.Equal(new Vector2Int(2, 1), sparse.Size);
        var numberedSparse = JsonObjectSerializer.FromJson<ImageDataNumbered>("""{"regions":[{"id":0}]}""");
        Assert.Equal((0.05f, 0), (numberedSparse.Regions[0].LabelScale, numberedSparse.Regions[0].PredefinedMaterialID));
    }

    /// <summary>
    /// Searches for each part behind the end of the previous match, so a repeated key such as "id"
    /// is matched region by region, and a part that occurs too early counts as missing.
    /// </summary>
    private static void AssertInOrder(string text, params string[] parts)
    {
        int at = 0;
        foreach (var part in parts)
        {
            int found = text.IndexOf(part, at, StringComparison.Ordinal);
            // The message is built on successful passes too, so the slice is clamped for texts
            // shorter than 400 characters.
            Assert.True(found >= 0, $"\"{part}\" missing after position {at} in {text[..Math.Min(text.Length, 400)]}");
            at = found + part.Length;
        }
    }
}
