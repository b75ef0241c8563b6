using Huebook.Coloring;
using Huebook.Content.Procedural;
using Huebook.Engine.Bundles;
using Huebook.Pictures;

namespace Huebook.Benchmarks;

/// <summary>
/// Stained-glass pictures of a given number of regions, made by the content builder's generator and kept as
/// bundles in a temporary folder between benchmark processes (the 20,000-region one takes a while to make).
/// </summary>
internal static class GeneratedPicture
{
    /// <summary>Cells small enough for 20,000 of them stay regions of their own instead of joining a neighbour.</summary>
    private static readonly RegionOptions regionOptions = new() { MinAreaFraction = 1e-6, MinClearanceFraction = 1e-4 };

    /// <summary>The bundle of a stained-glass picture of about <paramref name="regions"/> regions (one per cell, plus the lead).</summary>
    public static (string alias, string path) StainedGlass(int regions)
    {
        string alias = $"stained-glass-{regions}";
        string cache = Path.Combine(Path.GetTempPath(), "huebook-bench", $"{alias}-v1.bundle");
        if (File.Exists(cache)) return (alias, cache);
        var options = new GeneratorOptions { Seed = 11, Count = regions, Colors = 24, Size = Huebook.Content.Catalogue.PageBuilder.PICTURE_SIZE };
        var model = Generators.Build("stained-glass", options, regionOptions);
        var builder = new AssetBundleBuilder();
        builder.AddData(alias, PictureAssets.ToNumbered(model));
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        string temp = cache + "." + Guid.NewGuid().ToString("N") + ".tmp";
        if (!builder.WriteToFile(temp)) throw new IOException("the picture bundle could not be written");
        File.Move(temp, cache, overwrite: true);
        Console.WriteLine($"// {alias}: {model.Regions.Count} regions -> {cache}");
        return (alias, cache);
    }
}
