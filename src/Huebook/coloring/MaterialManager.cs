using Huebook.Engine.Core;
using Huebook.Palette;

namespace Huebook.Coloring;

/// <summary>The colour selected in the palette bar, shared by every picture of the process.</summary>
public static class MaterialManager
{
    private static int active;

    static MaterialManager()
    {
        EngineLifecycle.RuntimeReset += () => active = 0;
    }

    /// <summary>
    /// Material id of the selected colour; written values are kept within the current palette's entries, and
    /// a negative id stays when it names one of the user's custom colours.
    /// </summary>
    public static int Active
    {
        get => active;
        set
        {
            var palette = PaletteProvider.Palette;
            if (value < 0 && palette is PaletteManagerCustomizable custom && custom.CustomMaterials.ContainsKey(value))
            {
                active = value;
                return;
            }
            int last = palette.PaletteMaterials.Count - 1;
            active = Math.Clamp(value, 0, Math.Max(0, last));
        }
    }

    public static Color ActiveColor => PaletteProvider.GetColor(active);

    public static void GoToNextMaterial() => active = PaletteProvider.GoToNextMaterial(active);
}
