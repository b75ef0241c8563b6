using Huebook.Engine.Core;

namespace Huebook.Palette;

/// <summary>Serves one palette: entry, engine material and colour of any material id, the id after a given one,
/// and the user's custom colours where the manager keeps them.</summary>
public interface IPaletteManager : IImagePalette
{
    /// <summary>The palette served.</summary>
    IImagePalette LegacyPalette { get; }

    IReadOnlyDictionary<int, PaletteMaterial> MaterialsMap { get; }
    IReadOnlyDictionary<int, Color> ColorsMap { get; }
    IReadOnlyDictionary<int, IReadOnlyList<int>> GroupsMap { get; }

    /// <summary>Number of groups minus 1.</summary>
    int LastGroupID { get; }

    /// <summary>The first entry of the palette: what every id that names nothing resolves to.</summary>
    PaletteMaterial DefaultMaterial { get; }

    void UpdatePalette(IImagePalette palette);
    new PaletteMaterial GetMaterial(int id);
    IColoringMaterial GetColoringMaterial(int id);
    int GetNextMaterialID(int active);
    void AddCustomColor(Color color, int materialID, int id);
    void ChangeCustomColor(int id, Color color);
    void RemoveCustomColor(int id);
    int GetSerializableMaterialID(int materialID);
    PaletteMaterial GetCustomMaterialPrototype(int id);
    PaletteMaterialGroup? GetGroup(int id);
}
