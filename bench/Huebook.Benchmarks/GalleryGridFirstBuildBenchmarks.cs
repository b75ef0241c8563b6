/*
 * One rig serves all iterations, while each iteration gets a new grid with an empty pool before
 * its single timed call. A second call on the same grid would reuse pooled tiles and no longer be
 * a first build.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Huebook.Engine.Core;
using Huebook.UI;

namespace Huebook.Benchmarks;

/// <summary>The first build of a book of 1,000 pages: every tile is copied from its template.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 30, invocationCount: 1)]
[MedianColumn]
public class GalleryGridFirstBuildBenchmarks
{
    private GalleryGridRig rig = null!;
    private GridBuilder? grid;

    [GlobalSetup]
    public void Setup() => rig = new GalleryGridRig();

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();

    [IterationSetup]
    public void NewGrid()
    {
        // The parent is the canvas made by NewGrid, so the old hierarchy goes with it.
        if (grid is not null) EngineObject.DestroyImmediate(grid.SceneObject.Transform.Parent!.SceneObject);
        grid = GalleryGridRig.NewGrid();
    }

    [Benchmark]
    public int UpdatePagesFirstBuild()
    {
        grid!.UpdatePages(rig.Book);
        return grid.DisplayedPageItems.Count;
    }
}
