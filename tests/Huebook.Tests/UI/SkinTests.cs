/*
 * Tests how a skin document becomes a ColorScheme and how the Switchable components paint graphics
 * with it, plus the empty-sprite flags of SpriteSwitcher. UseSkin points AppInfo at a temporary
 * resource folder whose settings name the skin "test", and it has to run before a component asks
 * for a colour. Element then supplies an Image in a known starting colour, and the component under
 * test is added to it. Some tests rewrite the skin file midway and call UpdateColors to see
 * whether it is read again.
 */
using Huebook.Engine.Core;
using Huebook.Engine.Json;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.UI;

namespace Huebook.Tests.UI;

public class SkinTests
{
    /// <summary>A resource folder with the built-in settings naming the skin "test", and that skin's document when given.</summary>
    private static string UseSkin(UiFixture ui, string? document)
    {
        // Read before Configure below replaces it, because the built-in settings serve as the
        // template.
        string builtIn = AppInfo.ResourcesPath;
        string resources = Path.Combine(ui.App.DataPath, "res");
        Directory.CreateDirectory(Path.Combine(resources, "Skins"));
        // The replacement matches the setting exactly as written, without spaces. If the text in
        // settings.txt changes its form, the skin name stays "default" and these tests read the
        // wrong skin.
        string settings = File.ReadAllText(Path.Combine(builtIn, "settings.txt")).Replace("\"skin\":\"default\"", "\"skin\":\"test\"");
        File.WriteAllText(Path.Combine(resources, "settings.txt"), settings);
        if (document is not null) WriteSkin(resources, document);
        // The data path stays the fixture's own; only the resource folder changes.
        AppInfo.Configure(new AppOptions { DataPath = ui.App.DataPath, ResourcesPath = resources, DevelopmentBuild = true });
        return resources;
    }

    /// <summary>
    /// Overwrites the file if it exists, which lets a test swap the skin while the app runs. The
    /// Skins folder must already be there.
    /// </summary>
    private static void WriteSkin(string resources, string document) => File.WriteAllText(Path.Combine(resources, "Skins", "test.json"), document);

    /// <summary>
    /// Builds the document by hand and not through the serializer, so reading is tested on its own.
    /// Skin(("BG", "#ff0000")) gives {"colors":[{"code":"BG","color":"#ff0000"}]}. Nothing is
    /// escaped, so entries must not contain quotes.
    /// </summary>
    private static string Skin(params (string code, string color)[] entries) =>
        "{\"colors\":[" + string.Join(",", entries.Select(e => $"{{\"code\":\"{e.code}\",\"color\":\"{e.color}\"}}")) + "]}";

    /// <summary>
    /// A different colour for each code, so an assertion on the colour also shows which code was
    /// used.
    /// </summary>
    private static readonly string fullSkin = Skin(("BG", "#ff0000"), ("TEXT_DARK", "#000000"), ("TEXT_LIGHT", "#ffffff"), ("ACCENT_DARK", "#004080"), ("ACCENT_LIGHT", "#c0e0ff"));

    private static SceneObject Element(UiFixture ui, string name = "Element")
    {
        var so = UiFixture.BoxUnder(name, ui.Root, 0, 0, 100, 40).SceneObject;
        // This colour appears in none of the skins here, so an unchanged graphic can be told from
        // a painted one.
        so.AddComponent<Image>(i => i.Color = new Color(0.2f, 0.3f, 0.4f, 1f));
        return so;
    }

    [Fact]
    public void Entries_read_codes_in_any_case_and_write_declared_names_and_colour_text_without_alpha()
    {
        // Neither code is spelled as declared: one is all lower case, the other mixed.
        var read = JsonObjectSerializer.FromJson<ColorScheme>(Skin(("bg", "#102030"), ("Accent_Light", "#FFEEDD")));
        Assert.Equal(new Color32(16, 32, 48, 255), read[ColorSchemeCode.BG]);
        Assert.Equal(new Color32(255, 238, 221, 255), read[ColorSchemeCode.ACCENT_LIGHT]);

        // The alpha of 10 must not appear in the text: 255, 128, 0 become ff, 80, 00.
        var scheme = new ColorScheme(new Dictionary<ColorSchemeCode, Color32> { [ColorSchemeCode.ACCENT_DARK] = new(255, 128, 0, 10) });
        Assert.Equal("{\"colors\":[{\"code\":\"ACCENT_DARK\",\"color\":\"#ff8000\"}]}", JsonObjectSerializer.ToJson(scheme, false));
    }

    [Theory]
    [InlineData("{\"colors\":[{\"code\":\"SHADOW\",\"color\":\"#102030\"}]}")] // no such code
    [InlineData("{\"colors\":[{\"code\":\"3\",\"color\":\"#102030\"}]}")] // a number is not a name
    [InlineData("{\"colors\":[{\"code\":\"BG\",\"color\":\"#102030\"},{\"code\":\"bg\",\"color\":\"#ffffff\"}]}")] // twice
    [InlineData("{\"colors\":[{\"code\":\"BG\",\"color\":\"#1020\"}]}")] // too short to be a colour
    [InlineData("{\"colors\":[{\"code\":\"BG\",")] // cut off
    public void A_broken_skin_is_logged_the_colours_are_kept_and_the_next_request_reads_it_again(string broken)
    {
        using var ui = new UiFixture();
        string resources = UseSkin(ui, broken);
        var element = Element(ui);
        // Adding the component is enough to make it ask for the skin; no frame runs before the log
        // is checked.
        var colour = element.AddComponent<SwitchableBackgroundColor>();

        Assert.Null(SkinProvider.ColorScheme);
        Assert.True(ui.App.Logged("SkinProvider: the skin \"test\" cannot be read"));
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), element.GetComponent<Image>()!.Color);

        WriteSkin(resources, fullSkin);
        // The failed read must not have been remembered as a result, or the repaired file would go
        // unnoticed here.
        colour.UpdateColors();
        // The component's Code was left alone, and the red shows that it defaults to BG.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), element.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void A_missing_skin_or_a_code_the_skin_lacks_is_logged_and_the_colours_are_kept()
    {
        using var ui = new UiFixture();
        string resources = UseSkin(ui, null);
        var element = Element(ui);
        var colour = element.AddComponent<SwitchableBackgroundColor>(c => c.Code = ColorSchemeCode.TEXT_LIGHT);
        // UseSkin was given null, so the settings name a skin that has no file.
        Assert.True(ui.App.Logged("SkinProvider: the skin \"test\" is missing from \"Skins\""));

        // The file now exists and is valid but lacks TEXT_LIGHT, which leads to the second message
        // and not the first.
        WriteSkin(resources, Skin(("BG", "#ff0000")));
        colour.UpdateColors();

        Assert.True(ui.App.Logged("the skin has no colour for TEXT_LIGHT"));
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), element.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void A_background_colour_gives_image_and_text_the_skin_colour_at_its_opacity_once()
    {
        using var ui = new UiFixture();
        UseSkin(ui, fullSkin);
        var element = Element(ui);
        var text = element.AddComponent<Text>();
        var colour = element.AddComponent<SwitchableBackgroundColor>(c => c.Opacity = 0.5f);
        ui.Frame();

        var image = element.GetComponent<Image>()!;
        // The skin supplies red, green and blue while Opacity supplies the alpha; the starting
        // colour leaves no trace.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), image.Color);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), text.Color);

        // Already showing that colour: a second call leaves the graphics alone.
        image.Color = new Color(0f, 1f, 0f, 1f);
        colour.UpdateColors();
        Assert.Equal(new Color(0f, 1f, 0f, 1f), image.Color);

        // A new code changes the wanted colour, so the next call paints again and overwrites the
        // green: #004080 is 0, 64, 128.
        colour.Code = ColorSchemeCode.ACCENT_DARK;
        colour.UpdateColors();
        Assert.Equal(new Color(0f, 64f / 255f, 128f / 255f, 0.5f), image.Color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_toggle_colour_shows_the_active_colour_while_on_and_the_normal_one_while_off(bool toggleColourFirst)
    {
        using var ui = new UiFixture();
        UseSkin(ui, fullSkin);
        var element = Element(ui);
        var toggle = element.AddComponent<Toggle>(t => t.IsOn = true);
        // The background component is added before or after the toggle colour, depending on the
        // row. Both target the same Image, and the toggle colour must win in either order, so BG's
        // red must not show.
        if (!toggleColourFirst) element.AddComponent<SwitchableBackgroundColor>();
        element.AddComponent<SwitchableToggleColor>(t =>
        {
            t.Toggle = toggle;
            t.ActiveColor = ColorSchemeCode.ACCENT_LIGHT;
            t.NormalColor = ColorSchemeCode.TEXT_DARK;
        });
        if (toggleColourFirst) element.AddComponent<SwitchableBackgroundColor>();
        ui.Frame();

        var image = element.GetComponent<Image>()!;
        Assert.Equal((Color)new Color32(192, 224, 255, 255), image.Color);
        // The colour follows the toggle at once, with no frame run between the change and the
        // check.
        toggle.IsOn = false;
        Assert.Equal(new Color(0f, 0f, 0f, 1f), image.Color);
        toggle.IsOn = true;
        Assert.Equal((Color)new Color32(192, 224, 255, 255), image.Color);
    }

    [Fact]
    public void The_built_in_skin_names_every_colour_and_is_light_with_dark_text()
    {
        using var ui = new UiFixture();

        var scheme = SkinProvider.ColorScheme;

        Assert.NotNull(scheme);
        // Both sides are sorted because only the set of codes matters, not their order in the
        // skin. A code added to the enum without a colour in the built-in skin fails here.
        Assert.Equal(Enum.GetValues<ColorSchemeCode>().Order(), scheme.Colors.Keys.Order());
        // Weighted brightness from 0 for black to 1 for white; the weights add up to 1, with green
        // counting most.
        static float Luma(Color32 c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;
        Assert.True(Luma(scheme[ColorSchemeCode.BG]) > 0.85f);
        Assert.True(Luma(scheme[ColorSchemeCode.TEXT_DARK]) < 0.35f);
        Assert.True(Luma(scheme[ColorSchemeCode.TEXT_LIGHT]) > 0.85f);
    }

    [Theory]
    [InlineData(false, false, true, true)] // neither flag: nothing changes
    [InlineData(false, true, true, false)] // hide empty: hidden
    [InlineData(true, false, false, true)] // allow empty: shown without a sprite
    [InlineData(true, true, false, false)] // both: cleared and hidden
    public void A_sprite_switcher_without_a_sprite_follows_its_flags(bool allowEmpty, bool hideEmpty, bool keepsSprite, bool visible)
    {
        using var ui = new UiFixture();
        var sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new System.Numerics.Vector2(0.5f, 0.5f), 100f)!;
        var element = Element(ui);
        var image = element.GetComponent<Image>()!;
        // The Image has a sprite of its own while the switcher is given none, so what happens to
        // this sprite shows what the flags do.
        image.Sprite = sprite;

        var switcher = element.AddComponent<SpriteSwitcher>(s =>
        {
            s.AllowEmptySprites = allowEmpty;
            s.HideEmptySprite = hideEmpty;
        });

        // AllowEmptySprites alone decides whether the sprite is cleared. In the second row the
        // image is hidden but still holds it.
        Assert.Equal(keepsSprite ? sprite : null, image.Sprite);
        // HideEmptySprite alone decides this, by disabling the Image component; Visible has to
        // agree with it.
        Assert.Equal(visible, image.Enabled);
        Assert.Equal(visible, switcher.Visible);
    }
}
