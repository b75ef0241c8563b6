using System.Globalization;
using Huebook.Pictures;
using Huebook.Pictures.Photo;
using Huebook.TestSupport;

namespace Huebook.Benchmarks;

/// <summary>
/// The photo pipeline's quality figures on the procedural test photos at 1,024 x 768: specks after clustering,
/// regions at the coarsest and finest detail, the mean CIEDE2000 difference from the scaled photo at 8, 16, 24
/// and 40 colours, and whether the author's checks pass.
/// </summary>
public static class PhotoFigures
{
    /// <param name="shots">Folder for each scene's photo and its picture at the default detail (numbered outlines, coloured); none when null.</param>
    public static void Run(string? shots)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("scene      specks  regions(coarsest)  regions(finest)  dE2000 at 8 / 16 / 24 / 40 colours  checks");
        foreach (var scene in TestPhotos.Scenes)
        {
            var photo = PhotoDecoder.Decode(TestPhotos.Png(scene, 1024, 768), scene);
            var coarse = PhotoImporter.Import(photo, new PhotoImportOptions { Detail = 0 });
            var fine = PhotoImporter.Import(photo, new PhotoImportOptions { Detail = 1 });
            var deltas = new[] { 8, 16, 24, 40 }.Select(k => PhotoImporter.Import(photo, new PhotoImportOptions { Colors = k }).MeanDeltaE()).ToList();
            int problems = PictureChecks.Check(coarse.ToSheet()).Count + PictureChecks.Check(fine.ToSheet()).Count;
            if (shots != null)
            {
                Directory.CreateDirectory(shots);
                var sheet = PhotoImporter.Import(photo).ToSheet();
                File.WriteAllBytes(Path.Combine(shots, scene + "-photo.png"), TestPhotos.Png(scene, 1024, 768));
                File.WriteAllBytes(Path.Combine(shots, scene + "-numbers.png"), PreviewRenderer.Render(sheet, PreviewStyle.Uncoloured, 1024, png: true));
                File.WriteAllBytes(Path.Combine(shots, scene + "-coloured.png"), PreviewRenderer.Render(sheet, PreviewStyle.Coloured, 1024, png: true));
            }
            Console.WriteLine(string.Format(inv, "{0,-10} {1,6}  {2,17}  {3,15}  {4,35}  {5}", scene, Specks(photo), coarse.Model.Regions.Count, fine.Model.Regions.Count,
                string.Join(" / ", deltas.Select(d => d.ToString("0.00", inv))), problems == 0 ? "pass" : $"{problems} problems"));
        }
    }

    /// <summary>Connected one-colour areas straight after clustering at 24 colours, before any joining.</summary>
    private static int Specks(PhotoPixels photo)
    {
        var scaled = PhotoFilters.ScaleDown(photo, 1024);
        var lab = PhotoFilters.Smooth(PhotoFilters.ToLab(scaled), scaled.Width, scaled.Height);
        var (_, clusters) = PaletteClusterer.Cluster(lab, 24, []);
        return RegionMap.FromClusters(clusters, scaled.Width, scaled.Height).Count;
    }
}
