/*
 * Builds one synthetic SVG in the global setup, then times its whole path from text to picture
 * JSON. Drawing writes the markup from a seeded random sequence, so the same arguments give the
 * same text. Setup stores it in svg and ImportSvg reads only that field, which keeps generation
 * out of the measured time.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Huebook.Coloring;
using Huebook.Pictures;

namespace Huebook.Benchmarks;

/// <summary>
/// import-svg of a drawing of 500 overlapping shapes (circles, rotated rounded rectangles, curved paths with
/// arcs, stroked triangles in twelve colours): reading, cutting into regions, labels, outline drawing and the
/// picture record's JSON. Target: at most 1 s.
/// </summary>
[MemoryDiagnoser]
public class SvgImportBenchmarks
{
    private string svg = "";

    [Params(500)]
    public int Shapes;

    [GlobalSetup]
    public void Setup()
    {
        svg = Drawing(Shapes, seed: 3);
        // A trial import guards the figure: with 500 shapes, fewer than 250 regions stops the run,
        // since a nearly empty result would time too little work.
        if (SvgImporter.Import(svg).Regions.Count < Shapes / 2) throw new InvalidOperationException("the drawing made too few regions");
    }

    [Benchmark]
    public int ImportSvg() => PictureAssets.ToJson(PictureAssets.ToNumbered(SvgImporter.Import(svg))).Length;

    public static string Drawing(int shapes, int seed)
    {
        string[] colors = ["#e63946", "#f1faee", "#a8dadc", "#457b9d", "#1d3557", "#ffb703", "#fb8500", "#8ecae6", "#219ebc", "#023047", "#2a9d8f", "#e9c46a"];
        var random = new Random(seed);
        var sb = new StringBuilder("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 1000 1000\">");
        // Invariant culture keeps the decimal point; a decimal comma would split one number into
        // two in SVG coordinates.
        string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
        for (int i = 0; i < shapes; i++)
        {
            string c = colors[random.Next(colors.Length)];
            double x = random.NextDouble() * 950, y = random.NextDouble() * 950;
            // The kinds take turns, so 500 shapes give 125 of each; an added random call changes
            // the shapes that follow it.
            switch (i % 4)
            {
                case 0:
                    sb.Append($"<circle cx=\"{F(x)}\" cy=\"{F(y)}\" r=\"{F(10 + random.NextDouble() * 50)}\" fill=\"{c}\"/>");
                    break;
                case 1:
                    sb.Append($"<rect x=\"{F(x)}\" y=\"{F(y)}\" width=\"{F(20 + random.NextDouble() * 100)}\" height=\"{F(20 + random.NextDouble() * 100)}\" rx=\"6\" fill=\"{c}\" transform=\"rotate({random.Next(90)} {F(x)} {F(y)})\"/>");
                    break;
                case 2:
                    sb.Append($"<path d=\"M{F(x)} {F(y)} c 30 -40 60 40 90 0 s 20 60 -40 70 a 30 20 0 0 1 -50 -70 z\" fill=\"{c}\"/>");
                    break;
                default:
                    sb.Append($"<polygon points=\"{F(x)},{F(y)} {F(x + 60)},{F(y + 10)} {F(x + 30)},{F(y + 70)}\" fill=\"{c}\" stroke=\"#222\" stroke-width=\"3\"/>");
                    break;
            }
        }
        return sb.Append("</svg>").ToString();
    }
}
