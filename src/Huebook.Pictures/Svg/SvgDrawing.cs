/*
 * Holds what SvgReader.Read returns: the visible rectangle, the painted items and the warnings.
 */
namespace Huebook.Pictures.Svg;

public sealed class SvgDrawing
{
    public double X, Y, Width, Height;
    /// <summary>
    /// In the order the reader walks the document, so later items lie over earlier ones.
    /// </summary>
    public List<SvgItem> Items = new();
    public List<string> Warnings = new();
}
