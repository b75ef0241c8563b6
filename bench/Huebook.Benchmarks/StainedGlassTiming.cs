using System.Diagnostics;
using Huebook.Content.Procedural;
using Huebook.Pictures;

namespace Huebook.Benchmarks;

/// <summary>
/// How long the stained-glass generator takes for one pane of the given numbers of cells, and then the region
/// builder on its shapes: the generator's own cost should grow about in proportion to the cells.
/// </summary>
internal static class StainedGlassTiming
{
    public static void Run(IEnumerable<int> counts, bool regions)
    {
        foreach (int count in counts)
        {
            var options = new GeneratorOptions { Seed = 11, Count = count, Colors = 12, Size = GeneratedPicture.SIZE };
            var watch = Stopwatch.StartNew();
            var shapes = Generators.StainedGlass(options);
            double generate = watch.Elapsed.TotalMilliseconds;
            string built = "";
            if (regions)
            {
                watch.Restart();
                var model = RegionBuilder.Build(shapes, options.Size, options.Size, GeneratedPicture.Options);
                built = $", regions built in {watch.Elapsed.TotalMilliseconds:0} ms ({model.Regions.Count} regions)";
            }
            Console.WriteLine($"stained glass of {count} cells: {shapes.Count} shapes generated in {generate:0} ms ({generate * 1000 / count:0.0} us a cell){built}");
        }
    }
}
