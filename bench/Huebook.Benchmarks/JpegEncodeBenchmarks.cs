using BenchmarkDotNet.Attributes;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using StbImageWriteSharp;

namespace Huebook.Benchmarks;

/// <summary>
/// Why previews have their own JPEG encoder: a 1,024 x 1,024 picture-like image (flat regions, hard edges
/// and a gradient) encoded at the previews' quality by ours and by the managed stb port.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class JpegEncodeBenchmarks
{
    private const int Side = 1024;
    private const int Quality = 75;
    private Color32[] pixels = null!;
    private byte[] rgba = null!;

    [GlobalSetup]
    public void Setup()
    {
        pixels = new Color32[Side * Side];
        rgba = new byte[Side * Side * 4];
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                // Cells of flat colour with dark borders over a soft gradient, like a coloured picture.
                int cell = (x / 64) * 7 + (y / 48) * 13;
                bool border = x % 64 < 2 || y % 48 < 2;
                var c = border
                    ? new Color32(30, 30, 35, 255)
                    : new Color32((byte)(cell * 37 % 256), (byte)((cell * 91 + y / 8) % 256), (byte)((cell * 53 + x / 8) % 256), 255);
                pixels[y * Side + x] = c;
                int i = (y * Side + x) * 4;
                rgba[i] = c.R; rgba[i + 1] = c.G; rgba[i + 2] = c.B; rgba[i + 3] = 255;
            }
        }
    }

    [Benchmark(Baseline = true, Description = "Our banded parallel encoder")]
    public int Ours() => JpegEncoder.Encode(pixels, Side, Side, bottomUp: false, Quality).Length;

    [Benchmark(Description = "StbImageWriteSharp")]
    public long Stb()
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, Side, Side, ColorComponents.RedGreenBlueAlpha, ms, Quality);
        return ms.Length;
    }
}
