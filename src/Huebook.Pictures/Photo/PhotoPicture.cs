using Huebook.Engine.Core;
using Huebook.Pictures.Geometry;

namespace Huebook.Pictures.Photo;

/// <summary>A photo made into a picture, with what it was made from, for previews and quality measures.</summary>
public sealed class PhotoPicture
{
    public required PictureModel Model;
    /// <summary>The scaled photo the picture was made from.</summary>
    public required PhotoPixels Scaled;
    /// <summary>The final regions over the scaled photo's pixels; the model's region k is region <see cref="RegionOrder"/>[k] of the map.</summary>
    public required RegionMap Map;
    public required int[] RegionOrder;
    /// <summary>The palette colour (0-based) of each map cluster, -1 for clusters no region kept.</summary>
    public required int[] PaletteOfCluster;

    /// <summary>Mean CIEDE2000 difference between the scaled photo and the fully coloured picture, pixel by pixel.</summary>
    public double MeanDeltaE()
    {
        var palette = Model.Palette.Select(c => CieLab.FromRgb(c.R, c.G, c.B)).ToArray();
        var lab = PhotoFilters.ToLab(Scaled);
        double total = 0;
        object gate = new();
        Parallel.For(0, Map.Height, () => 0.0, (y, _, sum) =>
        {
            for (int p = y * Map.Width, end = p + Map.Width; p < end; p++)
                sum += CieLab.DeltaE2000(lab[p], palette[PaletteOfCluster[Map.ClusterOf[Map.Regions[p]]]]);
            return sum;
        }, sum => { lock (gate) total += sum; });
        return total / lab.Length;
    }

    /// <summary>The picture as checks and previews read it, region meshes included.</summary>
    public PictureSheet ToSheet()
    {
        var sheet = new PictureSheet { Contour = Model.Contour };
        sheet.Palette.Add(new SheetColor(0, new Color32(255, 255, 255, 255)));
        for (int k = 0; k < Model.Palette.Count; k++) sheet.Palette.Add(new SheetColor(k + 1, Model.Palette[k]));
        var regions = new SheetRegion[Model.Regions.Count];
        Parallel.For(0, regions.Length, i =>
        {
            var r = Model.Regions[i];
            regions[i] = new SheetRegion
            {
                Id = i,
                Number = r.ColorId,
                Outlines = r.Outlines.ToList(),
                Mesh = MeshUtils.BuildMesh(r.Outlines),
                LabelPosition = r.LabelPosition,
                LabelScale = r.LabelScale,
            };
        });
        sheet.Regions.AddRange(regions);
        return sheet;
    }
}
