using BenchmarkDotNet.Attributes;
using Huebook.Coloring;
using Huebook.Pictures.Photo;
using Huebook.TestSupport;

namespace Huebook.Benchmarks;

/// <summary>
/// A 1,024 x 768 photo file made into a playable picture at 24 colours: decoding, the whole photo pipeline, the
/// region meshes of the picture record and its JSON. Scenes: a portrait, and busy textures (foliage, a star field,
/// gravel) that leave tens of thousands of one-colour specks to join. Targets: 1.5 s, and 5 s for the busy ones.
/// </summary>
[MemoryDiagnoser]
public class PhotoImportBenchmarks
{
    private TempDirectory? folder;
    private string file = "";

    [Params("portrait", "foliage", "stars", "gravel")]
    public string Scene = "portrait";

    [Params(0.5, 1.0)]
    public double Detail;

    [GlobalSetup]
    public void Setup()
    {
        folder = new TempDirectory("huebook-bench-");
        file = folder.File(Scene + ".jpg");
        File.WriteAllBytes(file, TestPhotos.Jpeg(Scene, 1024, 768));
    }

    [GlobalCleanup]
    public void Cleanup() => folder?.Dispose();

    [Benchmark]
    public int ImportPhoto()
    {
        var picture = PhotoImporter.ImportFile(file, new PhotoImportOptions { Colors = 24, Detail = Detail });
        return PictureAssets.ToJson(PictureAssets.ToNumbered(picture.Model)).Length;
    }
}
