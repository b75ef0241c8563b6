using BenchmarkDotNet.Attributes;
using Huebook.UI;

namespace Huebook.Benchmarks;

/// <summary>Rebuilding the grid for a book of 1,000 pages once its tiles are pooled (every later tab switch).</summary>
[MemoryDiagnoser]
public class GalleryGridBenchmarks
{
    private GalleryGridRig rig = null!;
    private GridBuilder grid = null!;

    [GlobalSetup]
    public void Setup()
    {
        rig = new GalleryGridRig();
        grid = GalleryGridRig.NewGrid();
        grid.UpdatePages(rig.Book);
        rig.Host.RunFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();

    [Benchmark]
    public int UpdatePagesPooled()
    {
        grid.UpdatePages(rig.Book);
        return grid.DisplayedPageItems.Count;
    }
}
