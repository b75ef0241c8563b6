using Huebook.Engine.Rendering;

namespace Huebook.Engine.UI;

/// <summary>A component that swaps or adjusts the material the graphic on its object draws with.</summary>
public interface IMaterialModifier
{
    Material GetModifiedMaterial(Material baseMaterial);
}
