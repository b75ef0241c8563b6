using BenchmarkDotNet.Attributes;
using Huebook.Pictures;

namespace Huebook.Benchmarks;

/// <summary>
/// import-svg of outside art at scale: stained glass of 2,000 and 5,000 cell paths plus the lead, the lead
/// painted under or over the cells, and the 500-shape overlapping drawing grown to 2,000 and 5,000 shapes.
/// Reading, regions, labels and the outline drawing; targets on 8 cores: 2,000 paths at most 1 s, 5,000 at most 5 s.
/// </summary>
[MemoryDiagnoser]
public class RegionBuildBenchmarks
{
    private string glass = "", overlapping = "";

    [Params(2000, 5000)]
    public int Paths;

    [Params(LeadOrder.First, LeadOrder.Last)]
    public LeadOrder Lead;

    [GlobalSetup]
    public void Setup()
    {
        glass = StainedGlassSvg.Drawing(Paths, Lead);
        overlapping = SvgImportBenchmarks.Drawing(Paths, seed: 3);
        var model = SvgImporter.Import(glass);
        if (model.Regions.Count < Paths * 9 / 10) throw new InvalidOperationException($"stained glass of {Paths} cells made {model.Regions.Count} regions");
    }

    [Benchmark]
    public int StainedGlass() => SvgImporter.Import(glass).Regions.Count;

    /// <summary>Paint order does not apply to this drawing; both rows measure the same thing.</summary>
    [Benchmark]
    public int Overlapping() => SvgImporter.Import(overlapping, new SvgImportOptions { Regions = { AllowMerge = true } }).Regions.Count;
}
