namespace Huebook.Pictures;

/// <summary>A pixel picture in the library's own terms, read by checks and previews.</summary>
public sealed class PixelSheet
{
    public int Width, Height;
    public List<SheetColor> Palette = new();
    public List<SheetCell> Cells = new();
}
