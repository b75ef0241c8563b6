using BenchmarkDotNet.Attributes;
using Huebook.Coloring;
using Huebook.Engine.Bundles;

namespace Huebook.Benchmarks;

/// <summary>
/// Reading a numbered picture out of its bundle into memory: opening the archive and reading the picture
/// record with every region's mesh and outline ids, the outline library and the palette. The picture has
/// 5,000 regions of 32-point outlines (every fifth with a 12-point hole), 40 colours, and optionally an
/// outline drawing of one stroke strip around every region. Pictures are stored in the binary form; the
/// JSON form is measured alongside to show why.
/// </summary>
[MemoryDiagnoser]
public class PictureAssetLoadBenchmarks
{
    private byte[] bundle = [];

    [Params(5_000)]
    public int Regions;

    [Params(false, true)]
    public bool WithContour;

    /// <summary>The stored form of the picture record; JSON is kept for comparison.</summary>
    [Params(AssetBundleDataFormat.Binary, AssetBundleDataFormat.Json)]
    public AssetBundleDataFormat Format;

    public int BundleBytes => bundle.Length;

    [GlobalSetup]
    public void Setup()
    {
        bundle = PictureBundleFactory.Build(Regions, WithContour, Format);
        var check = AssetBundle.LoadFromMemory(bundle)!;
        var picture = check.LoadAsset<ImageAssetWithNumbers>(PictureBundleFactory.AssetName)!;
        if (picture.Regions.Count != Regions) throw new InvalidOperationException("the picture did not load");
        check.Unload(true);
        Console.WriteLine($"// bundle of {Regions} regions, contour {WithContour}, {Format}: {bundle.Length:#,0} bytes");
    }

    [Benchmark]
    public int LoadPictureFromBundle()
    {
        var opened = AssetBundle.LoadFromMemory(bundle)!;
        var picture = opened.LoadAsset<ImageAssetWithNumbers>(PictureBundleFactory.AssetName)!;
        int count = picture.Regions.Count;
        opened.Unload(true);
        return count;
    }
}
