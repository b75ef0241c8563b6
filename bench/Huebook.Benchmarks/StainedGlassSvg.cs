using System.Globalization;
using System.Text;
using Clipper2Lib;
using Huebook.Content.Procedural;
using Huebook.Pictures;

namespace Huebook.Benchmarks;

/// <summary>
/// Stained glass written out as an SVG drawing, as an outside tool would export it: one path per cell and the
/// lead as one even-odd path with a hole per cell, painted before or after the cells.
/// </summary>
public static class StainedGlassSvg
{
    public static string Drawing(int cells, LeadOrder order, int seed = 1)
    {
        var shapes = Generators.StainedGlass(new GeneratorOptions { Count = cells, Seed = seed, Colors = 8 });
        var lead = shapes[0];
        shapes.RemoveAt(0);
        var sb = new StringBuilder("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 1000 1000\">");
        if (order == LeadOrder.First) Append(sb, lead, evenOdd: true);
        foreach (var s in shapes) Append(sb, s, evenOdd: false);
        if (order == LeadOrder.Last) Append(sb, lead, evenOdd: true);
        return sb.Append("</svg>").ToString();
    }

    private static void Append(StringBuilder sb, PaintedShape shape, bool evenOdd)
    {
        // picture units (10 across, y up) to the drawing's 1000 across, y down
        double k = 100 / PictureGrid.Scale;
        sb.Append("<path");
        if (evenOdd) sb.Append(" fill-rule=\"evenodd\"");
        sb.Append($" fill=\"#{shape.Color.R:x2}{shape.Color.G:x2}{shape.Color.B:x2}\" d=\"");
        foreach (Path64 ring in shape.Area)
        {
            for (int i = 0; i < ring.Count; i++)
                sb.Append(i == 0 ? 'M' : 'L').Append(F(ring[i].X * k)).Append(' ').Append(F(1000 - ring[i].Y * k));
            sb.Append('Z');
        }
        sb.Append("\"/>");
    }

    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
