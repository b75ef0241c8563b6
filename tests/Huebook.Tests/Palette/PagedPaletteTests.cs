/*
 * Follows the active group and the active colour of the paged palette through start-up and clicks,
 * using PagedPaletteRig. Clicks are made by invoking a selector's handler directly, and the effect
 * is read from the builder's maps and from MaterialManager. The last test needs no palette: it
 * puts a single hexagonal selector on a canvas and checks how its outline is coloured.
 */
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Palette;
using Huebook.Tests.UI;
using Huebook.UI;

namespace Huebook.Tests.Palette;

public sealed class PagedPaletteTests
{
    /// <summary>
    /// The starting group is half the number of groups, with halves rounded to the even neighbour:
    /// 1 group gives 0.5 and so group 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)] // 1.5 rounds to 2
    [InlineData(4, 2)]
    [InlineData(5, 2)] // 2.5 rounds to the even 2
    [InlineData(7, 4)] // 3.5 rounds to the even 4
    public void The_middle_group_starts_active_with_its_middle_colour_selected(int groups, int activeGroup)
    {
        using var rig = new PagedPaletteRig(groups);
        // A group g holds 10g + 1 to 10g + 3, so its middle colour ends in 2.
        int middle = 10 * activeGroup + 2;

        Assert.Equal(activeGroup, rig.Builder.ActiveGroup);
        Assert.Equal(Enumerable.Range(0, groups), rig.Builder.GroupSelectors.Keys.Order());
        Assert.All(rig.Builder.GroupSelectors, kv => Assert.Equal(kv.Key == activeGroup, kv.Value.Selected));
        Assert.Equal([middle - 1, middle, middle + 1], rig.ShownColors);
        Assert.Equal(middle, rig.Builder.GetActiveColor());
        Assert.True(rig.Builder.ColorSelectorMap[middle].Selected);
        Assert.False(rig.Builder.ColorSelectorMap[middle + 1].Selected);
    }

    [Fact]
    public void Choosing_another_group_restores_the_left_group_button_and_selects_the_new_middle_colour()
    {
        using var rig = new PagedPaletteRig(3);
        // With three groups, group 2 is the active one at the start, so its colour 23 is on show
        // and can be clicked.
        rig.Builder.ColorSelectorMap[23].onClick!.Invoke();
        Assert.Equal(rig.ColorOf(23), rig.Builder.GroupSelectors[2].Color); // the group button shows the active colour

        rig.Builder.GroupSelectors[0].onClick!.Invoke();
        rig.Ui.Frame();

        // The group that was left goes back to its middle colour, 22, and forgets that 23 had been
        // chosen.
        Assert.Equal(rig.ColorOf(22), rig.Builder.GroupSelectors[2].Color);
        Assert.Equal(rig.ColorOf(2), rig.Builder.GroupSelectors[0].Color);
        Assert.True(rig.Builder.GroupSelectors[0].Selected);
        Assert.False(rig.Builder.GroupSelectors[2].Selected);
        Assert.Equal([1, 2, 3], rig.ShownColors);
        Assert.Equal(2, rig.Builder.GetActiveColor());
        // The choice must also reach MaterialManager, not just the buttons.
        Assert.Equal(2, MaterialManager.Active);
    }

    [Fact]
    public void A_hex_button_outlines_its_colour_lightened_by_the_blend()
    {
        using var ui = new UiFixture();
        var box = ui.Box("Hex", 0, 0, 50, 50);
        box.SceneObject.AddComponent<UIHex>();
        box.SceneObject.AddComponent<NormalizedOutline>();
        box.SceneObject.AddComponent<Button>();
        // Added last, after the hexagon, outline and button it works with.
        var hex = box.SceneObject.AddComponent<HexColorSelector>();

        hex.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        hex.Selected = true;

        var outline = box.SceneObject.GetComponent<NormalizedOutline>()!.EffectColor;
        // Each channel moves halfway to white: 0.2 + 0.8 / 2 = 0.6, and likewise 0.4 to 0.7 and
        // 0.6 to 0.8. The fill itself must keep the plain colour, as the last check shows.
        Assert.Equal(0.6f, outline.R, 5);
        Assert.Equal(0.7f, outline.G, 5);
        Assert.Equal(0.8f, outline.B, 5);
        Assert.Equal(1f, outline.A);
        Assert.Equal(20f, box.SceneObject.GetComponent<NormalizedOutline>()!.Radius);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), box.SceneObject.GetComponent<UIHex>()!.Color);
    }
}
