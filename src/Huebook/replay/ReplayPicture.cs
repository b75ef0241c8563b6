using System.Numerics;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Palette;

namespace Huebook.Replay;

/// <summary>
/// What a replay draws of a picture, taken from its asset: every region's triangles, the outline drawing's
/// triangles, the box the preview frames, each region's number and the picture's palette colours.
/// </summary>
public sealed class ReplayPicture
{
    /// <summary>The outline drawing's colour, as the coloring scene draws it.</summary>
    public static readonly Color ContourColor = new(0.2f, 0.22f, 0.25f, 1f);

    private readonly Dictionary<int, uint> paletteColors = new();

    private ReplayPicture(Vector2[][] regionTriangles, Vector2[] contourTriangles, Vector2 min, Vector2 max, int[] numbers)
    {
        RegionTriangles = regionTriangles;
        ContourTriangles = contourTriangles;
        Min = min;
        Max = max;
        Numbers = numbers;
    }

    /// <summary>Per region id, three corners per triangle.</summary>
    public Vector2[][] RegionTriangles { get; }

    public Vector2[] ContourTriangles { get; }

    public Vector2 Min { get; }

    public Vector2 Max { get; }

    /// <summary>Per region id, the number it is coloured with (0: none).</summary>
    public int[] Numbers { get; }

    public int RegionCount => RegionTriangles.Length;

    public Vector2 Size => Max - Min;

    /// <summary>The palette colour of a material (0xRRGGBBAA); false when the picture's palette lacks it.</summary>
    public bool TryGetPaletteColor(int material, out uint color) => paletteColors.TryGetValue(material, out color);

    /// <summary>The picture's geometry as the coloring scene places it: regions and outlines in one space.</summary>
    public static ReplayPicture FromAsset(IImageAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var records = asset.GetRegions();
        var regions = new Vector2[records.Count][];
        var numbers = new int[records.Count];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        int pixelWidth = (asset as IPixelImageAsset)?.Width ?? 0;
        for (int id = 0; id < records.Count; id++)
        {
            var record = records[id];
            regions[id] = record switch
            {
                IRegionAssetWithMesh shape when shape.RegionMesh is { Vertices.Length: > 0 } mesh => Triangles(mesh),
                IPixelRegionAsset cell when pixelWidth > 0 => Cell(cell.Position % pixelWidth, cell.Position / pixelWidth),
                _ => [],
            };
            numbers[id] = (record as IRegionAssetWithNumber)?.PredefinedMaterialID ?? 0;
            foreach (var p in regions[id])
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        var contour = asset is IImageAssetWithMesh withMesh && withMesh.Contour is { Vertices.Length: > 0 } outline ? Triangles(outline) : [];
        if (asset is IPixelImageAsset pixels)
        {
            // The pixel picture's own box, as its camera frames it.
            min = Vector2.Zero;
            max = new Vector2(pixels.Width, pixels.Height);
        }
        else if (contour.Length > 0)
        {
            // The outline drawing's box, as the preview frames it.
            min = new Vector2(float.MaxValue);
            max = new Vector2(float.MinValue);
            foreach (var p in contour)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        if (min.X > max.X)
        {
            min = Vector2.Zero;
            max = Vector2.One;
        }
        var picture = new ReplayPicture(regions, contour, min, max, numbers);
        if (asset is IImageAssetWithPalette { Palette: { } palette })
            foreach (var entry in palette.PaletteMaterials)
                picture.paletteColors.TryAdd(entry.ID, Color32Utils.ToUnsignedInt(entry.Color32Value));
        return picture;
    }

    private static Vector2[] Triangles(Pictures.Geometry.MeshData mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var result = new Vector2[t.Length - t.Length % 3];
        for (int i = 0; i < result.Length; i++)
        {
            int index = t[i];
            result[i] = (uint)index < (uint)v.Length ? new Vector2(v[index].X, v[index].Y) : Vector2.Zero;
        }
        return result;
    }

    private static Vector2[] Cell(int x, int y) =>
        [new(x, y), new(x + 1, y), new(x + 1, y + 1), new(x, y), new(x + 1, y + 1), new(x, y + 1)];
}
