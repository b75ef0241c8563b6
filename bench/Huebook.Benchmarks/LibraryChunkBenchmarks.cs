/*
 * Setup composes one JSON chunk and proves it loads, then each iteration merges that same text
 * into a new, empty library.
 */
using BenchmarkDotNet.Attributes;
using Huebook.Content;
using Huebook.Device;

namespace Huebook.Benchmarks;

/// <summary>Cost of merging one downloaded library chunk of 1,000 pages into a fresh catalogue.</summary>
[MemoryDiagnoser]
public class LibraryChunkBenchmarks
{
    private string chunk = "";
    private ContentLibrary library = null!;

    [Params(1_000)]
    public int Pages;

    [GlobalSetup]
    public void Setup()
    {
        DebugLog.Enable = false;
        chunk = "{\"Books\":[" + LibraryContentFactory.Books(100, 10, 1, Pages) + "],"
            + "\"Pages\":[" + LibraryContentFactory.Pages(1, Pages) + "],"
            + "\"Textures\":[" + LibraryContentFactory.Textures(1, Pages) + "]}";
        // A throwaway library checks the page count first, so a chunk that loads wrongly stops the
        // run instead of giving a meaningless time.
        var probe = new ContentLibrary();
        probe.AddChunkFromJSON(chunk);
        if (probe.Pages.Count != Pages) throw new InvalidOperationException("the chunk did not load");
    }

    /// <summary>
    /// Without a new library, later iterations would merge pages that are already there.
    /// </summary>
    [IterationSetup]
    public void FreshLibrary() => library = new ContentLibrary();

    [Benchmark]
    public int AddChunkFromJSON()
    {
        library.AddChunkFromJSON(chunk);
        return library.Pages.Count;
    }
}
