using Huebook.Engine;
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

    /// <summary>Material id of the selected colour; written values are kept within the current palette's entries.</summary>
    public static int Active
    {
        get => active;
        set
        {
            int last = PaletteProvider.Palette.PaletteMaterials.Count - 1;
            active = Math.Clamp(value, 0, Math.Max(0, last));
        }
    }

    public static Color ActiveColor => PaletteProvider.GetColor(active);

    public static void GoToNextMaterial() => active = PaletteProvider.GoToNextMaterial(active);
}
