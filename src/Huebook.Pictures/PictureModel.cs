using Huebook.Engine.Core;
using Huebook.Pictures.Geometry;

namespace Huebook.Pictures;

/// <summary>The importers' result before it becomes a picture asset: palette, regions, outline drawing.</summary>
public sealed class PictureModel
{
    public float Width, Height;
    /// <summary>The size the larger side was scaled to.</summary>
    public float Size;
    /// <summary>Palette colours; entry k has the id k + 1 (id 0 is the blank entry of the asset's palette).</summary>
    public List<Color32> Palette = new();
    public List<PictureRegion> Regions = new();
    /// <summary>Thin lines along every region border.</summary>
    public MeshData Contour = new();
    public float LineWidth;
    /// <summary>Outlines of the drawing's own line art in <see cref="Contour"/>; 0 when it has none.</summary>
    public int LineCount;
    public List<string> Warnings = new();
}
