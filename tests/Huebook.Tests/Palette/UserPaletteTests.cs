/*
 * Checks PaletteManagerCustomizable, which serves a palette together with the user's own colours,
 * and the UserPalette.json file that keeps them. Custom colours have the ids -1, -2, -3 and so on
 * without gaps, and the file stores them by position, so position 0 is id -1. Most tests build a
 * manager over a two-entry palette, change colours through it, and compare both its maps and the
 * exact file text. The loaded colours are held in the static
 * PaletteManagerCustomizable.UserPalette, so a test of reloading has to restart the app between
 * two managers.
 */
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Palette;
using static Huebook.Tests.Palette.PaletteMaterialTests;

namespace Huebook.Tests.Palette;

public sealed class UserPaletteTests : IDisposable
{
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);
    private static readonly Color32 blue = new(0, 0, 255, 255);

    private readonly TestApp app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Lies in the data folder of the test's own TestApp, so a test can put a file there before it
    /// builds the manager that reads it.
    /// </summary>
    private string FilePath => Path.Combine(app.DataPath, "UserPalette.json");

    // A plain entry (kind 0) and a glittering one (kind 1 of the built-in material kinds).
    private static LegacyPalette Sample() =>
        Legacy(Entry(1, 0, "#101010"), Entry(2, 0, "#202020", "Unlit/Texture", "Materials/UIStarshine"));

    /// <summary>
    /// Id 0 asks for a new colour, so the colours get -1, -2, -3 in the order given. AddCustomColor
    /// also writes the file, so it exists once at least one colour is passed.
    /// </summary>
    private static PaletteManagerCustomizable WithColors(params (Color32 color, int kind)[] colors)
    {
        var manager = new PaletteManagerCustomizable(Sample());
        foreach (var (color, kind) in colors) manager.AddCustomColor(color, kind, 0);
        return manager;
    }

    [Fact]
    public void Palette_entries_pair_with_the_material_kind_of_the_same_material_name()
    {
        var manager = new PaletteManagerCustomizable(Sample());

        // The map leads from a palette id to the key of a material kind. Entry 1 uses the same
        // shader as kind 0 and entry 2 the same as kind 1.
        Assert.Equal(0, manager.LegacyMaterialsMap[1]);
        Assert.Equal(1, manager.LegacyMaterialsMap[2]);
        Assert.Same(PaletteProvider.MaterialPrototypes[1], manager.GetCustomMaterialPrototype(2));
    }

    [Fact]
    public void A_new_custom_colour_takes_the_next_id_and_is_written_last()
    {
        var manager = WithColors((red, 0), (green, 1));

        manager.AddCustomColor(blue, 3, 0);

        Assert.Equal("{\"colors\":[\"#ff0000\",\"#00ff00\",\"#0000ff\"],\"materials\":[0,1,3]}", File.ReadAllText(FilePath));
        Assert.Equal([-1, -2, -3], manager.CustomMaterials.Keys);
        // A custom id is turned into its material kind, here 3, whereas an id that is not custom
        // comes back unchanged, even 7, which this palette does not have.
        Assert.Equal(3, manager.GetSerializableMaterialID(-3));
        Assert.Equal(7, manager.GetSerializableMaterialID(7));
        Assert.Equal((Color)blue, manager.GetColor(-3));
        Assert.Equal([-1, -2, -3], manager.Groups![PaletteManagerCustomizable.CUSTOM_GROUP_ID].Materials.Keys);
        // Saving must not leave a temporary file beside the finished one.
        Assert.Empty(Directory.GetFiles(app.DataPath, "*.tmp"));
    }

    [Fact]
    public void A_custom_colour_draws_with_its_own_kind_and_colour()
    {
        var manager = WithColors((red, 0), (green, 1));

        var glitter = manager.GetMaterial(-2);

        // The id and group come from the custom colour (-2 in group -1), the shader from kind 1.
        Assert.Equal((-2, -1, "Unlit/Texture"), (glitter.ID, glitter.GroupID, glitter.ShaderName));
        Assert.Equal((Color)green, glitter.Material.Color);
        Assert.Same(manager.GetMaterial(1), manager.MaterialsMap[1]); // palette ids stay the palette's
        // Id -9 names neither a palette entry nor a custom colour, so the default entry answers.
        Assert.Same(manager.DefaultMaterial, manager.GetMaterial(-9));
    }

    /// <summary>
    /// Later colours move up to close the gap: when -2 (green) goes, blue changes from -3 to -2.
    /// The ids must stay dense because the file stores no ids, only positions.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { "#00ff00", "#0000ff" })]
    [InlineData(-2, new[] { "#ff0000", "#0000ff" })]
    [InlineData(-3, new[] { "#ff0000", "#00ff00" })]
    public void Removing_a_custom_colour_keeps_the_ids_dense(int removed, string[] left)
    {
        var manager = WithColors((red, 0), (green, 1), (blue, 0));

        manager.RemoveCustomColor(removed);

        Assert.Equal([-1, -2], PaletteManagerCustomizable.UserPalette.Colors.Keys);
        Assert.Equal(left, PaletteManagerCustomizable.UserPalette.Colors.Values.Select(Color32Utils.ToHexString));
        Assert.Equal([-1, -2], manager.CustomMaterials.Keys);
        // The key and the entry's own ID are separate values, and both have to be renumbered; an
        // entry that still said -3 under key -2 would pass the check of the keys alone.
        Assert.Equal([-1, -2], manager.CustomMaterials.Values.Select(m => m.ID));
        Assert.Equal(left, manager.CustomMaterials.Values.Select(m => Color32Utils.ToHexString(m.Color)));
        Assert.Equal([-1, -2], manager.Groups![-1].Materials.Keys);
        Assert.Contains($"\"colors\":[\"{left[0]}\",\"{left[1]}\"]", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Removing_the_first_of_two_leaves_the_second_as_minus_one()
    {
        var manager = WithColors((red, 0), (green, 1));

        manager.RemoveCustomColor(-1);

        Assert.Equal((Color)green, manager.GetColor(-1));
        // The two colours have different kinds, so this shows that green brought its kind 1 along
        // when it became -1.
        Assert.Equal(1, manager.GetSerializableMaterialID(-1));
        Assert.Equal("{\"colors\":[\"#00ff00\"],\"materials\":[1]}", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Custom_colours_survive_a_restart()
    {
        // The change is written to the file at once, so no separate save is needed before the
        // restart.
        WithColors((red, 0), (green, 1)).ChangeCustomColor(-1, new Color32(1, 2, 3, 255));
        string written = File.ReadAllText(FilePath);

        // Comes before the second manager is built, so that its colours have to come from the file
        // and not from the static UserPalette. Loading them must leave the file text as it was.
        app.Restart();
        var manager = new PaletteManagerCustomizable(Sample());

        Assert.Equal([-1, -2], manager.CustomMaterials.Keys);
        Assert.Equal((Color)new Color32(1, 2, 3, 255), manager.GetColor(-1));
        Assert.Equal((Color)green, manager.GetColor(-2));
        Assert.Equal("Unlit/Texture", manager.GetMaterial(-2).ShaderName);
        Assert.Equal(1, manager.GetSerializableMaterialID(-2));
        Assert.Equal(written, File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_file_position_becomes_a_custom_id_with_full_opacity()
    {
        File.WriteAllText(FilePath, "{\"colors\":[\"#0000ff\"],\"materials\":[4]}");

        var manager = new PaletteManagerCustomizable(Sample());

        Assert.Equal(blue, PaletteManagerCustomizable.UserPalette.Colors[-1]);
        Assert.Equal(4, PaletteManagerCustomizable.UserPalette.Materials[-1]);
        // The unknown kind 4 does not count as damage: the number is kept as read, and only the
        // lookup of the prototype falls back to the default entry.
        Assert.Same(manager.DefaultMaterial, manager.GetCustomMaterialPrototype(-1)); // there is no kind 4
    }

    /// <summary>
    /// The cases are text that is not JSON, an empty file, a JSON null, two colours with only one
    /// kind, a missing closing brace, and a colour made of half a surrogate pair. Lists of unequal
    /// length are refused because colour and kind belong together by position.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"colors\":[\"#ff0000\",\"#00ff00\"],\"materials\":[1]}")]
    [InlineData("{\"colors\":[\"#ff0000\"],\"materials\":[1]")]
    [InlineData("{\"colors\":[\"#ff0000\",\"\\ud800\"],\"materials\":[1,1]}")]
    public void A_damaged_file_is_logged_and_the_user_starts_over(string damaged)
    {
        File.WriteAllText(FilePath, damaged);

        var manager = new PaletteManagerCustomizable(Sample());

        Assert.True(app.Logged("cannot be read"));
        Assert.Empty(manager.CustomMaterials);
        manager.AddCustomColor(red, 1, 0);
        Assert.Equal([-1], manager.CustomMaterials.Keys);
        Assert.Equal("{\"colors\":[\"#ff0000\"],\"materials\":[1]}", File.ReadAllText(FilePath));
        // Compared after AddCustomColor has written a new file, so the damaged text must have been
        // put under the other name before the old path was reused.
        Assert.Equal(damaged, File.ReadAllText(FilePath + UserPalette.DAMAGED_SUFFIX));
    }

    [Fact]
    public void Changing_or_removing_a_colour_the_user_palette_lacks_fails_and_changes_nothing()
    {
        var manager = WithColors((red, 0));
        string before = File.ReadAllText(FilePath);

        var change = Assert.Throws<ArgumentOutOfRangeException>(() => manager.ChangeCustomColor(-7, blue));
        var remove = Assert.Throws<ArgumentOutOfRangeException>(() => manager.RemoveCustomColor(-7));

        Assert.Equal("id", change.ParamName);
        // Only the start is compared, because ArgumentOutOfRangeException adds the parameter name
        // to its Message.
        Assert.StartsWith("No custom color with id -7 found", change.Message);
        Assert.StartsWith("No custom color with id -7 found", remove.Message);
        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Equal((Color)red, manager.GetColor(-1));
    }

    [Fact]
    public void Changing_a_colour_reaches_the_file_and_the_custom_entry()
    {
        var manager = WithColors((red, 0), (green, 0));

        manager.ChangeCustomColor(-2, blue);

        Assert.Equal((Color)blue, manager.GetColor(-2));
        // The entry is reached through the custom group as well as by id, and both ways must show
        // the new colour. The kinds in the file stay 0 and 0.
        Assert.Equal((Color)blue, manager.Groups![-1].Materials[-2].Color);
        Assert.Equal("{\"colors\":[\"#ff0000\",\"#0000ff\"],\"materials\":[0,0]}", File.ReadAllText(FilePath));
    }

    [Theory]
    [InlineData(-1, "#0000ff", 1)] // replaces an existing colour
    [InlineData(-2, "#00ff00", 2)] // the next free id is a new colour
    public void Adding_with_an_id_replaces_it_or_makes_the_next_one(int id, string expectedFirst, int count)
    {
        var manager = WithColors((green, 0));

        // Id -1 replaces green by blue, so the first colour is blue and the count stays 1. Id -2
        // adds a second green, so the first colour stays green and the count becomes 2.
        manager.AddCustomColor(id == -1 ? blue : green, 1, id);

        Assert.Equal(count, manager.CustomMaterials.Count);
        Assert.Equal(expectedFirst, Color32Utils.ToHexString(manager.GetColor(-1)));
    }

    /// <summary>
    /// With one colour present, -5 would leave -2 to -4 empty, and 3 is not a custom id at all,
    /// since those are negative.
    /// </summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(3)]
    public void Adding_with_an_id_that_would_leave_a_gap_is_refused(int id)
    {
        var manager = WithColors((green, 0));

        Assert.Throws<ArgumentOutOfRangeException>(() => manager.AddCustomColor(blue, 1, id));
        Assert.Single(manager.CustomMaterials);
    }

    [Fact]
    public void The_customisable_manager_needs_a_palette_with_groups_and_known_kinds()
    {
        // An ImagePalette has null Groups, so there is nowhere to put the group of custom colours.
        Assert.Throws<ArgumentException>(() =>
            new PaletteManagerCustomizable(JsonObjectSerializer.FromJson<ImagePalette>($"{{\"materials\":[{Entry(1, 0)}]}}")));
        Assert.Throws<ArgumentException>(() => new PaletteManagerCustomizable(Legacy(Entry(1, 0, shader: "Unlit/Highlight"))));
        Assert.True(app.Logged("which no material prototype has"));
    }

    [Fact]
    public void Through_the_provider_a_customisable_manager_keeps_custom_colours()
    {
        // Left to itself the provider would create a fixed manager, which ignores custom colours,
        // so the customisable one has to be set first.
        PaletteProvider.SetManager(new PaletteManagerCustomizable(Sample()));

        PaletteProvider.AddCustomColor(red, 1, 0);

        Assert.Equal(red, (Color32)PaletteProvider.GetColor(-1));
        Assert.Equal("Unlit/Texture", PaletteProvider.GetMaterial(-1).Name);
        Assert.Equal(1, PaletteProvider.GetSerializableMaterial(-1));
        PaletteProvider.RemoveCustomColor(-1);
        // Removing the last colour leaves a file with two empty lists; the file itself is not
        // deleted.
        Assert.Equal("{\"colors\":[],\"materials\":[]}", File.ReadAllText(FilePath));
    }
}
