/*
 * Checks palette entries, their groups and the two palette types: how they are read from and
 * written to JSON, how an entry builds its material, and how entries are looked up. The Entry and
 * Legacy helpers compose JSON text and send it through the real reader, so a test palette gets its
 * groups and id checks in the same way as a stored one. The other palette test classes import
 * these helpers, so a change to their defaults reaches those tests too. TestApp gives access to
 * the log that the fallback tests inspect.
 */
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Engine.Rendering;
using Huebook.Palette;

namespace Huebook.Tests.Palette;

public sealed class PaletteMaterialTests : IDisposable
{
    private readonly TestApp app = new();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Gives the JSON text of one entry, not an object. The arguments are inserted without
    /// escaping, so a quote or backslash in one of them would break the JSON.
    /// </summary>
    internal static string Entry(int id, int group, string color = "#808080", string shader = "Unlit/VertexColor", string preview = "Materials/UIPlain") =>
        $"{{\"id\":{id},\"groupID\":{group},\"mainColor\":\"{color}\",\"shaderName\":\"{shader}\",\"previewMaterial\":\"{preview}\",\"textureID\":-1}}";

    /// <summary>
    /// The entries are parsed on this call, so two entries with the same id in one group throw a
    /// JsonFormatException here, before any manager sees the palette.
    /// </summary>
    internal static LegacyPalette Legacy(params string[] entries) =>
        JsonObjectSerializer.FromJson<LegacyPalette>($"{{\"name\":\"t\",\"materials\":[{string.Join(",", entries)}]}}");

    [Fact]
    public void An_entry_reads_its_colour_text_and_writes_it_back_lowercase_in_stored_field_order()
    {
        // The fields stand in the stored order so that the round trip can be compared as whole
        // text; only the case of the hex letters changes. FF, 80 and 00 read as 255, 128 and 0,
        // and the absent alpha becomes 255.
        const string text = "{\"id\":7,\"groupID\":2,\"mainColor\":\"#FF8000\",\"shaderName\":\"Unlit/Texture\",\"previewMaterial\":\"Materials/UIStarshine\",\"textureID\":3}";

        var entry = JsonObjectSerializer.FromJson<PaletteMaterial>(text);

        Assert.Equal(new Color32(255, 128, 0, 255), entry.Color32Value);
        Assert.Equal((Color)new Color32(255, 128, 0, 255), entry.Color);
        Assert.Equal(text.Replace("#FF8000", "#ff8000"), JsonObjectSerializer.ToJson(entry));
    }

    [Fact]
    public void The_material_is_built_once_and_again_after_a_colour_change()
    {
        var entry = new PaletteMaterial("Unlit/Texture", new Color32(10, 20, 30, 255), 4, 9, "Materials/UIStarshine");

        var first = entry.Material;
        Assert.Same(first, entry.Material);
        Assert.Same(Shader.Textured, first.Shader);
        Assert.Equal("Unlit/Texture", first.Name);
        Assert.Equal((Color)new Color32(10, 20, 30, 255), first.Color);
        Assert.Equal(128, first.MainTexture!.Width); // the stars texture of the resources

        // The entry keeps its material until the colour is set; the next read then gives a new
        // object. The texture is shared between the two, and red 200 is written as c8.
        entry.Color = new Color32(200, 0, 0, 255);

        var second = entry.Material;
        Assert.NotSame(first, second);
        Assert.Equal((Color)new Color32(200, 0, 0, 255), second.Color);
        Assert.Same(first.MainTexture, second.MainTexture);
        Assert.Equal("#c80000", ColourTextOf(entry));
    }

    private static string ColourTextOf(PaletteMaterial entry)
    {
        string json = JsonObjectSerializer.ToJson(entry);
        // 13 is the length of the searched text, so the index lands on the # and the 7 characters
        // taken are the # and six hex digits.
        int at = json.IndexOf("\"mainColor\":\"", StringComparison.Ordinal) + 13;
        return json.Substring(at, 7);
    }

    [Fact]
    public void An_unknown_shader_still_gives_a_material_and_a_log_line()
    {
        var entry = JsonObjectSerializer.FromJson<PaletteMaterial>(Entry(3, 0, shader: "Unlit/NoSuchShader"));

        // The entry reports the missing shader as null, yet its material falls back to the
        // textured shader, so code that draws still gets a usable material.
        Assert.Null(entry.Shader);
        Assert.Same(Shader.Textured, entry.Material.Shader);
        Assert.True(app.Logged("no shader \"Unlit/NoSuchShader\""));
    }

    [Fact]
    public void The_preview_material_comes_from_the_resources_or_falls_back_to_the_default_entry()
    {
        var plain = new PaletteMaterial("Unlit/VertexColor", new Color32(1, 2, 3, 255), 0, 1, "Materials/UIPlain");
        var missing = new PaletteMaterial("Unlit/VertexColor", new Color32(1, 2, 3, 255), 0, 2, "Materials/NoSuchPreview");

        Assert.Equal("UIPlain", plain.PreviewMaterial!.Name);
        Assert.Null(plain.PreviewMaterial.MainTexture);
        Assert.Equal("UIStarshine", PaletteMaterial.DefaultMaterial.PreviewMaterial!.Name);
        Assert.NotNull(PaletteMaterial.DefaultMaterial.PreviewMaterial.MainTexture);
        // The fallback is the very object that the default entry uses, not a copy, so a change to
        // it would show in both places.
        Assert.Same(PaletteMaterial.DefaultMaterial.PreviewMaterial, missing.PreviewMaterial);
        Assert.True(app.Logged("no material \"Materials/NoSuchPreview\""));
    }

    [Fact]
    public void A_copy_takes_id_kind_preview_colour_and_group_but_not_the_texture_id_nor_the_built_material()
    {
        var original = JsonObjectSerializer.FromJson<PaletteMaterial>(
            "{\"id\":5,\"groupID\":3,\"mainColor\":\"#102030\",\"shaderName\":\"Unlit/Texture\",\"previewMaterial\":\"Materials/UIStarshine\",\"textureID\":12}");

        // The original has texture id 12, so the -1 in the copy shows that the id was not taken
        // over. Each entry builds its own material, while the preview material is shared.
        var copy = new PaletteMaterial(original);

        Assert.Equal((5, 3, "Unlit/Texture", "Materials/UIStarshine", -1), (copy.ID, copy.GroupID, copy.ShaderName, copy.PreviewMaterialName, copy.TextureID));
        Assert.Equal(original.Color, copy.Color);
        Assert.NotSame(original.Material, copy.Material);
        Assert.Same(original.PreviewMaterial, copy.PreviewMaterial);
    }

    /// <summary>
    /// The position is (count - 1) / 2 in whole numbers: 4 entries give 3 / 2 = 1, and 5 give 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    public void A_group_defaults_to_its_lower_middle_entry_and_keeps_it(int count, int position)
    {
        var group = new PaletteMaterialGroup(1);
        for (int i = 0; i < count; i++)
            group.Materials.Add(10 + i, new PaletteMaterial("Unlit/VertexColor", new Color32(0, 0, 0, 255), 1, 10 + i, ""));

        Assert.Equal(10 + position, group.DefaultMaterial!.ID);
        // With 2 or 4 entries at the start, one more would move the middle up by one place (2 to 3
        // entries: position 0 to 1). The unchanged answer shows that the first choice is kept once
        // it has been read.
        group.Materials.Add(99, new PaletteMaterial("Unlit/VertexColor", new Color32(0, 0, 0, 255), 1, 99, ""));
        Assert.Equal(10 + position, group.DefaultMaterial!.ID);
        Assert.Null(new PaletteMaterialGroup(2).DefaultMaterial);
    }

    [Fact]
    public void A_picture_palette_is_addressed_by_position_a_legacy_palette_by_id()
    {
        // The ids 4, 5 and 7 differ from the positions 0, 1 and 2, so a lookup by the wrong kind
        // of key returns null instead of passing by chance.
        string[] entries = [Entry(4, 0, "#010101"), Entry(5, 0, "#020202"), Entry(7, 0, "#030303")];
        var image = JsonObjectSerializer.FromJson<ImagePalette>($"{{\"materials\":[{string.Join(",", entries)}]}}");
        var legacy = Legacy(entries);

        Assert.Equal(7, image.GetMaterial(2)!.ID);
        Assert.Null(image.GetMaterial(7));
        Assert.Null(image.Groups);
        Assert.Equal(7, legacy.GetMaterial(7)!.ID);
        Assert.Null(legacy.GetMaterial(2));
        Assert.Equal((Color)new Color32(3, 3, 3, 255), legacy.GetColor(7));
    }

    [Fact]
    public void Groups_follow_the_first_appearance_and_writing_lists_the_entries_group_after_group()
    {
        // Groups 3 and 1 alternate, so reading order (1, 2, 3) and group order (1, 3, 2) differ
        // and can be told apart.
        var palette = Legacy(Entry(1, 3), Entry(2, 1), Entry(3, 3));

        Assert.Equal([3, 1], palette.Groups!.Keys);
        Assert.Equal([1, 3], palette.Groups[3].Materials.Keys);
        Assert.Equal([1, 2, 3], palette.PaletteMaterials.Select(m => m.ID));

        // Written before the new entry is added, so this copy shows the reordering alone. Entry 4
        // then joins group 1 behind entry 2, which puts it last in the second copy.
        var written = JsonObjectSerializer.FromJson<LegacyPalette>(JsonObjectSerializer.ToJson(palette));
        // An added entry is filed in its group, so writing keeps it.
        palette.Add(new PaletteMaterial("Unlit/VertexColor", new Color32(9, 9, 9, 255), 1, 4, ""));
        var reread = JsonObjectSerializer.FromJson<LegacyPalette>(JsonObjectSerializer.ToJson(palette));

        Assert.Equal([1, 3, 2], written.PaletteMaterials.Select(m => m.ID));
        Assert.Equal([1, 3, 2, 4], reread.PaletteMaterials.Select(m => m.ID));
        Assert.Equal(4, palette.Materials.Count);
    }

    [Fact]
    public void The_engine_materials_of_a_legacy_palette_follow_colour_changes()
    {
        var palette = Legacy(Entry(1, 0), Entry(2, 0));
        // Materials and PaletteMaterials are both indexed by position here, so [1] is the entry
        // with id 2 in each.
        var before = palette.Materials[1];

        palette.PaletteMaterials[1].Color = Color.Red;

        Assert.NotSame(before, palette.Materials[1]);
        Assert.Equal(Color.Red, palette.Materials[1].Color);
    }

    /// <summary>
    /// A repeated id clashes only within its group: the same id in groups 0 and 2 is read as two
    /// groups. A prototype list is read even with a repeated id and fails later, when GetDictionary
    /// needs unique keys.
    /// </summary>
    [Fact]
    public void Two_entries_of_one_id_make_a_palette_or_prototype_list_unreadable_in_one_group_only()
    {
        Assert.Throws<JsonFormatException>(() => Legacy(Entry(1, 0), Entry(1, 0)));
        Assert.Equal(2, Legacy(Entry(1, 0), Entry(1, 2)).Groups!.Count);

        var prototypes = JsonObjectSerializer.FromJson<PaletteMaterialPrototypeList>($"{{\"materials\":[{Entry(0, 0)},{Entry(0, 0)}]}}");
        Assert.Throws<ArgumentException>(() => prototypes.GetDictionary());
    }

    [Fact]
    public void The_built_in_palette_and_material_kinds_load_and_every_entry_has_a_shader_a_preview_and_a_kind()
    {
        var palette = PaletteProvider.SettingsPalette;
        var kinds = PaletteProvider.MaterialPrototypes;

        Assert.Equal("default", palette.Name);
        Assert.True(palette.PaletteMaterials.Count >= 20);
        Assert.Equal(0, palette.PaletteMaterials[0].ID);
        Assert.True(kinds.Count >= 2);
        // Palette entries are paired with a kind by material name, so two kinds of the same name
        // would make the pairing ambiguous.
        Assert.Equal(kinds.Count, kinds.Values.Select(k => k.Material.Name).Distinct().Count());
        Assert.Equal(kinds.Count, kinds.Values.Select(k => k.ShaderName).Distinct().Count());
        foreach (var entry in palette.PaletteMaterials.Concat(kinds.Values))
        {
            Assert.NotNull(entry.Shader);
            Assert.NotNull(entry.PreviewMaterial);
            Assert.Contains(kinds.Values, k => k.Material.Name == entry.Material.Name);
        }
        // Checked last, after the loop has asked each entry for its shader, preview and material,
        // so that a failed lookup along the way would already be in the log.
        Assert.False(app.Logged("not found"));
    }
}
