using Huebook.Engine.Rendering;

namespace Huebook.Palette;

/// <summary>A palette entry: a coloring material with its material id, group and UI preview.</summary>
public interface IPaletteMaterial : IColoringMaterial
{
    int ID { get; set; }
    int GroupID { get; set; }
    Material? PreviewMaterial { get; }
    Shader? Shader { get; }
}
