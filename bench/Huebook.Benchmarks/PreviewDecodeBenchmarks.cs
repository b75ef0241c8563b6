using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Huebook.App;
using Huebook.Content;
using Huebook.Engine;
using Huebook.Engine.UI;
using Huebook.Scenes;
using Huebook.UI;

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
        int side = t.width;
        EngineObject.DestroyImmediate(t);
        return side;
    }
}
