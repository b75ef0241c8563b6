/*
 * Resolves ids through the maps the base class fills while parsing the palette, and adds no state
 * of its own.
 */
using Huebook.Engine.Core;

namespace Huebook.Palette;

/// <summary>Serves a palette unchanged; custom colours are ignored.</summary>
public sealed class PaletteManagerFixed : AbstractPaletteManager
{
    public PaletteManagerFixed()
    {
    }

    public PaletteManagerFixed(IImagePalette palette) : base(palette)
    {
    }

    /// <summary>
    /// Called once those maps are filled; nothing more is derived from them here.
    /// </summary>
    protected override void OnLegacyPaletteLoaded(IImagePalette palette)
    {
    }

    public override Color GetColor(int id) => ColorsMap.TryGetValue(id, out var color) ? color : DefaultMaterial.Color;

    /// <summary>
    /// With ids 1, 2, 5 in palette order, 2 gives 5 and 5 gives 0.
    /// </summary>
    public override int GetNextMaterialID(int active) => NextIdAfter(active);

    public override void AddCustomColor(Color color, int materialID, int id)
    {
    }

    public override void ChangeCustomColor(int id, Color color)
    {
    }

    public override void RemoveCustomColor(int id)
    {
    }
}
