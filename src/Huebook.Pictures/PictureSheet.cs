using Huebook.Pictures.Geometry;

namespace Huebook.Pictures;

/// <summary>
/// A numbered picture in the library's own terms: what the stored record holds, read by checks and previews
/// without knowing how the app stores it.
/// </summary>
public sealed class PictureSheet
{
    /// <summary>Palette entries in stored order; entry 0 is the blank.</summary>
    public List<SheetColor> Palette = new();
    public List<SheetRegion> Regions = new();
    public MeshData Contour = new();
}
