using BenchmarkDotNet.Attributes;
using Huebook.Artworks;
using Huebook.Pictures.Photo;
using Huebook.TestSupport;

namespace Huebook.Benchmarks;

/// <summary>
/// One live preview of the create screen from a photo already read and scaled to 1,024 x 768: the whole pipeline,
/// both preview images and the numbers to show. What the user waits for after moving a control
/// (plus the pause before it starts). Target: under half a second for the portrait, 1.5 s for busy textures.
/// </summary>
[MemoryDiagnoser]
public class PhotoPreviewBenchmarks
{
    private PhotoPixels? photo;

    [Params("portrait", "foliage")]
    public string Scene = "portrait";

    [Params(0.0, 1.0)]
    public double Detail;

    [GlobalSetup]
    public void Setup() => photo = PhotoDecoder.Decode(TestPhotos.Png(Scene, 1024, 768), Scene);

    [Benchmark]
    public int Preview() => PhotoPreview.Make(photo!, new PhotoImportOptions { Colors = 24, Detail = Detail }, CancellationToken.None).Numbers.Length;
}
