using BenchmarkDotNet.Attributes;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Benchmarks;

/// <summary>
/// One gallery preview (a 512 x 512 JPEG) decoded into a texture that is then released, as a scroll does over
/// and over: the allocated bytes are what one preview costs the collector.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class PreviewDecodeBenchmarks
{
    private byte[] jpeg = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        jpeg = GalleryScrollBenchmarks.Picture(3);
    }

    [Benchmark(Description = "Decode a 512x512 JPEG preview into a texture and release it")]
    public int DecodeAndRelease()
    {
        var t = new Texture2D(1, 1) { Name = "preview" };
        if (!t.LoadImage(jpeg)) throw new InvalidOperationException("not decoded");
        int side = t.Width;
        EngineObject.DestroyImmediate(t);
        return side;
    }
}
