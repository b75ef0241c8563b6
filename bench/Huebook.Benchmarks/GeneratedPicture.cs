using Clipper2Lib;
using Huebook.Coloring;
using Huebook.Content.Procedural;
using Huebook.Engine.Bundles;
using Huebook.Pictures;

namespace Huebook.Benchmarks;

/// <summary>
/// Stained-glass pictures of a given number of regions, made with the content builder's generator and region builder
/// and kept as bundles in a temporary folder between benchmark processes. Four panes of a quarter of the cells each
/// share the picture: one pane of 20,000 cells would leave cells thinner than the lead between them.
/// </summary>
internal static class GeneratedPicture
{
    public const float SIZE = Huebook.Content.Catalogue.PageBuilder.PICTURE_SIZE;

    /// <summary>Cells small enough for 20,000 of them stay regions of their own instead of joining a neighbour.</summary>
    public static readonly RegionOptions Options = new() { MinAreaFraction = 1e-6, MinClearanceFraction = 1e-4 };

    /// <summary>The bundle of a picture of about <paramref name="regions"/> regions (one per cell, plus each pane's lead).</summary>
    public static (string alias, string path) StainedGlass(int regions)
    {
        string alias = $"stained-glass-{regions}";
        string cache = Path.Combine(Path.GetTempPath(), "huebook-bench", $"{alias}-v3.bundle");
        if (File.Exists(cache)) return (alias, cache);
        var shapes = new List<PaintedShape>();
        for (int pane = 0; pane < 4; pane++)
        {
            var options = new GeneratorOptions { Seed = 11 + pane, Count = regions / 4, Colors = 12, Size = SIZE / 2 };
            long dx = (long)(pane % 2 * SIZE / 2 * PictureGrid.Scale), dy = (long)(pane / 2 * SIZE / 2 * PictureGrid.Scale);
            foreach (var s in Generators.StainedGlass(options))
                shapes.Add(new PaintedShape(Clipper.TranslatePaths(s.Area, dx, dy), s.Color, $"pane {pane} {s.Source}"));
        }
        var model = RegionBuilder.Build(shapes, SIZE, SIZE, Options);
        var builder = new AssetBundleBuilder();
        builder.AddData(alias, PictureAssets.ToNumbered(model));
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        string temp = cache + "." + Guid.NewGuid().ToString("N") + ".tmp";
        if (!builder.WriteToFile(temp)) throw new IOException("the picture bundle could not be written");
        File.Move(temp, cache, overwrite: true);
        Console.WriteLine($"// {alias}: {model.Regions.Count} regions, {model.Palette.Count} colours -> {cache}");
        return (alias, cache);
    }
}
