/*
 * Writes generated page, book and texture repositories into a temporary folder once, then times
 * constructing a Library over them. Setup must point AppInfo at that folder before the Library is
 * built, and Cleanup deletes it by disposing the directory.
 */
using BenchmarkDotNet.Attributes;
using Huebook.App;
using Huebook.Content;
using Huebook.Engine.Core;

using Huebook.TestSupport;

namespace Huebook.Benchmarks;

/// <summary>Start-up cost of the catalogue: reading the repository files of 5,000 pages and 200 books.</summary>
[MemoryDiagnoser]
public class LibraryLoadBenchmarks
{
    private TempDirectory data = null!;

    [Params(5_000)]
    public int Pages;

    [Params(200)]
    public int Books;

    [GlobalSetup]
    public void Setup()
    {
        data = new TempDirectory("huebook-bench-");
        AppInfo.Configure(new AppOptions { DataPath = data.Path, DevelopmentBuild = false });
        Directory.CreateDirectory(Path.GetDirectoryName(URLManager.LocalPageRepository)!);
        File.WriteAllText(URLManager.LocalPageRepository, "{\"values\":[" + LibraryContentFactory.Pages(1, Pages) + "]}");
        File.WriteAllText(URLManager.LocalBookRepository, "{\"values\":[" + LibraryContentFactory.Books(100, Books, 1, Pages) + "]}");
        File.WriteAllText(URLManager.LocalTextureRepository, "{\"values\":[" + LibraryContentFactory.Textures(1, Pages) + "]}");
        // A trial load stops the run if the page count is wrong, so the benchmark can't report the
        // time of a partial or empty load.
        if (new Library().content.Pages.Count != Pages) throw new InvalidOperationException("the repository files did not load");
    }

    [GlobalCleanup]
    public void Cleanup() => data.Dispose();

    /// <summary>
    /// A new Library per call repeats the load, and returning the count keeps the result in use.
    /// </summary>
    [Benchmark]
    public int LoadFromRepositoryFiles() => new Library().content.Pages.Count;
}
