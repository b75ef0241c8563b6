/*
 * Compares two decoders on identical bytes. Setup reads the encoded image into memory once, so
 * disk and zip access stay out of the timings. Stb then loads it into one shared texture, while
 * Skia decodes to its own bitmap, converts it to RGBA when needed and flips the rows into a new
 * array. Both return the width, which keeps the result in use.
 */
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using SkiaSharp;

namespace Huebook.Benchmarks;

/// <summary>
/// The decoder choice for outside bytes: a catalogue preview (JPEG) and a cross-promotion image (PNG) decoded
/// into the same bottom-up RGBA pixels, by the app's guarded StbImageSharp path and by SkiaSharp.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class PreviewDecoderChoiceBenchmarks
{
    private byte[] image = null!;
    private Texture2D texture = null!;

    [Params("jpeg", "png")]
    public string Encoding { get; set; } = "jpeg";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        string root = Root();
        if (Encoding == "png")
        {
            image = File.ReadAllBytes(Path.Combine(root, "content-src/server/crosspromo/images/pixels_fullscreen.png"));
        }
        else
        {
            using var zip = ZipFile.OpenRead(Path.Combine(root, "src/Huebook/StreamingAssets/Bundles/content.animals"));
            using var s = zip.GetEntry("animals-farm.preview.jpg")!.Open();
            // The entry decompresses as it is read and gives no usable length up front, so it is
            // gathered in a growing buffer.
            using var copy = new MemoryStream();
            s.CopyTo(copy);
            image = copy.ToArray();
        }
        texture = new Texture2D(1, 1);
    }

    [Benchmark(Baseline = true, Description = "Guarded StbImageSharp (the app)")]
    public int Stb()
    {
        if (!texture.LoadImage(image)) throw new InvalidOperationException("not decoded");
        return texture.Width;
    }

    [Benchmark(Description = "SkiaSharp")]
    public int Skia()
    {
        using var decoded = SKBitmap.Decode(image) ?? throw new InvalidOperationException("not decoded");
        // Null when the bitmap is already RGBA, so the copy costs time only for other colour
        // types; the using statement accepts null.
        using var converted = decoded.ColorType == SKColorType.Rgba8888 ? null : decoded.Copy(SKColorType.Rgba8888);
        var source = converted ?? decoded;
        var pixels = new Color32[source.Width * source.Height];
        ImageCodec.FlipRows(source.GetPixelSpan(), pixels, source.Width, source.Height);
        return source.Width;
    }

    private static string Root()
    {
        // Climbs from the binaries' folder to the nearest ancestor holding the solution; Parent is
        // null at the drive's root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Huebook.sln"))) return dir.FullName;
        throw new InvalidOperationException("run inside the repository");
    }
}
