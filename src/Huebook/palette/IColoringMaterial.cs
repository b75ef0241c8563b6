using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Palette;

/// <summary>Something a region can be drawn with: an engine material and its colour.</summary>
public interface IColoringMaterial
{
    Material Material { get; }
    Color Color { get; set; }
}
