using Huebook.Engine.Core;

namespace Huebook.Palette;

/// <summary>What every palette offers: its entries, its groups (when it has any) and look-ups by id.</summary>
public interface IImagePalette
{
    /// <summary>Group id to group, in order of first appearance; null for palettes without groups.</summary>
    OrderedDictionary<int, PaletteMaterialGroup>? Groups { get; }

    IReadOnlyList<PaletteMaterial> PaletteMaterials { get; }

    PaletteMaterial? GetMaterial(int id);

    Color GetColor(int id);
}
