/*
 * Sets up a working ComplexPaletteBuilder for tests to click on. The constructor makes the palette
 * and registers its manager with PaletteProvider before the builder exists, because the builder
 * itself is handed only templates and containers. It then runs three frames, so a test starts with
 * the selectors already built.
 */
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Palette;
using Huebook.Tests.UI;
using static Huebook.Tests.Palette.PaletteMaterialTests;

namespace Huebook.Tests.Palette;

/// <summary>A paged palette on a canvas, over a palette whose group g holds the ids 10g+1, 10g+2, 10g+3.</summary>
internal sealed class PagedPaletteRig : IDisposable
{
    public PagedPaletteRig(int groups, bool customizable = false)
    {
        Ui = new UiFixture();
        var entries = new List<string>();
        // The id is also the red byte, so each swatch has its own colour: id 23 gives #174080. Two
        // hex digits reach 255, which limits this to 26 groups.
        for (int g = 0; g < groups; g++)
            for (int k = 1; k <= 3; k++) entries.Add(Entry(10 * g + k, g, $"#{10 * g + k:x2}4080"));
        Palette = Legacy(entries.ToArray());
        IPaletteManager manager = customizable ? new PaletteManagerCustomizable(Palette) : new PaletteManagerFixed(Palette);
        PaletteProvider.SetManager(manager);

        // One template serves both the group buttons and the colour buttons.
        var swatch = SceneObject.CreateTemplate<RectTransform>("Swatch");
        swatch.AddComponent<Huebook.Engine.UI.Image>();
        swatch.AddComponent<Button>();
        swatch.AddComponent<RectColorSelector>();
        var root = Ui.Box("Palette", 0, 0, 400, 200);
        var groupsBox = UiFixture.BoxUnder("Groups", root, 0, 100, 400, 100);
        var colorsBox = UiFixture.BoxUnder("Colors", root, 0, 0, 400, 100);
        Builder = root.SceneObject.AddComponent<ComplexPaletteBuilder>(b =>
        {
            b.GroupSelectorTemplate = swatch;
            b.ColorSelectorTemplate = swatch;
            b.GroupSelectorsContainer = groupsBox;
            b.ColorSelectorContainer = colorsBox;
        });
        Ui.Frame(3);
    }

    public UiFixture Ui { get; }
    public LegacyPalette Palette { get; }
    public ComplexPaletteBuilder Builder { get; }

    public Color ColorOf(int id) => Palette.GetMaterial(id)!.Color;

    /// <summary>
    /// Sorted because a map promises no key order; negative custom ids therefore come first.
    /// </summary>
    public int[] ShownColors => Builder.ColorSelectorMap.Keys.Order().ToArray();

    public void Dispose() => Ui.Dispose();
}
