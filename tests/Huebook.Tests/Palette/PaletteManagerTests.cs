/*
 * Checks PaletteManagerFixed, which serves one palette unchanged, and the static PaletteProvider
 * in front of it. Small palettes are made from JSON text by the Legacy and Entry helpers of
 * PaletteMaterialTests, then either wrapped in a manager directly or installed with
 * PaletteProvider.InitMaterials. The provider's state is static, so the tests rely on a TestApp
 * that is created before the test body and disposed after it. Lookups, the fallback to a default
 * entry, and the refusal of unusable palettes are covered.
 */
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Palette;
using static Huebook.Tests.Palette.PaletteMaterialTests;

namespace Huebook.Tests.Palette;

public sealed class PaletteManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a TestApp.
    /// </summary>
    private readonly TestApp app = new();

    public void Dispose() => app.Dispose();

    // Entries (id 5, group 2), (id 9, group 2), (id 1, group 0).
    private static LegacyPalette Sample() => Legacy(Entry(5, 2, "#050505"), Entry(9, 2, "#090909"), Entry(1, 0, "#010101"));

    [Fact]
    public void A_fixed_manager_maps_ids_groups_and_the_default_entry_in_palette_order()
    {
        var manager = new PaletteManagerFixed(Sample());

        Assert.Equal(5, manager.DefaultMaterial.ID);
        Assert.Equal([5, 9, 1], manager.MaterialsMap.Keys);
        Assert.Equal([2, 0], manager.GroupsMap.Keys);
        Assert.Equal([5, 9], manager.GroupsMap[2]);
        Assert.Equal([1], manager.GroupsMap[0]);
        // With two groups the value is 1, which is neither the highest group id (2) nor the id of
        // the last group (0).
        Assert.Equal(1, manager.LastGroupID);
        Assert.Equal(2, manager.GetGroup(2)!.ID);
        Assert.Null(manager.GetGroup(7));
    }

    /// <summary>
    /// The order is 5, 9, 1 and the first greater id wins, not the nearest: from 0, id 1 is closer
    /// but 5 comes first. A result of 0 means that nothing was found.
    /// </summary>
    [Theory]
    [InlineData(5, 9)]
    [InlineData(9, 0)] // no later id is greater than 9
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(-3, 5)]
    public void The_next_colour_is_the_first_id_in_palette_order_above_the_active_one(int active, int next)
    {
        PaletteProvider.InitMaterials(Sample());

        Assert.Equal(next, PaletteProvider.GoToNextMaterial(active));
    }

    [Theory]
    [InlineData(9, 9)]
    [InlineData(1, 1)]
    [InlineData(42, 5)] // names nothing: the first entry
    [InlineData(-1, 5)]
    public void Material_ids_resolve_through_the_provider_to_an_entry_or_the_default(int id, int entryId)
    {
        var palette = Sample();
        PaletteProvider.InitMaterials(palette);
        var entry = palette.GetMaterial(entryId)!;

        Assert.Same(entry.Material, PaletteProvider.GetMaterial(id));
        Assert.Equal(entry.Color, PaletteProvider.GetColor(id));
        Assert.Same(entry, PaletteProvider.Palette.GetColoringMaterial(id));
        Assert.Same(palette.GetMaterial(5)!.Material, PaletteProvider.GetDefaultMaterial());
        Assert.Same(palette, PaletteProvider.Palette.LegacyPalette); // installing a palette counts as set up
    }

    [Fact]
    public void Colours_are_a_snapshot_taken_when_the_palette_is_loaded()
    {
        var palette = Sample();
        PaletteProvider.InitMaterials(palette);

        // Setting the colour makes the entry build a new material, so GetMaterial shows red while
        // GetColor still answers from the values copied at loading.
        palette.GetMaterial(9)!.Color = Color.Red;

        Assert.Equal((Color)new Color32(9, 9, 9, 255), PaletteProvider.GetColor(9));
        Assert.Equal(Color.Red, PaletteProvider.GetMaterial(9).Color);
    }

    [Fact]
    public void Without_a_palette_of_its_own_the_provider_serves_the_settings_palette()
    {
        // Reading Palette creates the manager, so the calls that must not create one are checked
        // before it.
        Assert.False(PaletteProvider.IsInitialized);
        Assert.Null(PaletteProvider.GetCustomMaterialPrototype(-1)); // asks no manager into being
        Assert.Equal(-4, PaletteProvider.GetSerializableMaterial(-4));
        Assert.False(PaletteProvider.IsInitialized);

        var manager = PaletteProvider.Palette;

        Assert.True(PaletteProvider.IsInitialized);
        Assert.IsType<PaletteManagerFixed>(manager);
        Assert.Same(PaletteProvider.SettingsPalette, manager.LegacyPalette);
        Assert.Same(manager, PaletteProvider.Palette);
    }

    /// <summary>
    /// The first palette has no entry to serve as default, the second has id 3 twice. Both can be
    /// read as an ImagePalette, so the refusal comes from InitMaterials and not from the JSON
    /// reader.
    /// </summary>
    public static TheoryData<string> UnservablePalettes => new()
    {
        "{\"materials\":[]}",
        $"{{\"materials\":[{Entry(3, 0)},{Entry(3, 1)}]}}",
    };

    [Theory]
    [MemberData(nameof(UnservablePalettes))]
    public void A_picture_palette_that_cannot_be_served_is_logged_and_the_settings_palette_is_served(string json)
    {
        PaletteProvider.InitMaterials(JsonObjectSerializer.FromJson<ImagePalette>(json));

        Assert.True(app.Logged("PaletteProvider.InitMaterials: the palette cannot be served"));
        Assert.Same(PaletteProvider.SettingsPalette, PaletteProvider.Palette.LegacyPalette);
    }

    [Fact]
    public void A_failed_palette_switch_keeps_the_old_palette()
    {
        var manager = new PaletteManagerFixed(Sample());

        // The empty palette must be refused before the manager's maps are touched; the default
        // entry and the count of three show that they were not.
        Assert.Throws<ArgumentException>(() => manager.UpdatePalette(new ImagePalette()));

        Assert.Equal(5, manager.DefaultMaterial.ID);
        Assert.Equal(3, manager.MaterialsMap.Count);
    }

    [Fact]
    public void The_fixed_manager_ignores_custom_colours()
    {
        PaletteProvider.InitMaterials(Sample());

        // None of the three calls may throw. Id -1 then still resolves to the default entry 5, and
        // no user file is written.
        PaletteProvider.AddCustomColor(Color.Red, 1, 0);
        PaletteProvider.ChangeCustomColor(-1, Color.Red);
        PaletteProvider.RemoveCustomColor(-1);

        Assert.Equal(PaletteProvider.GetColor(5), PaletteProvider.GetColor(-1));
        Assert.False(File.Exists(Path.Combine(app.DataPath, "UserPalette.json")));
    }
}
