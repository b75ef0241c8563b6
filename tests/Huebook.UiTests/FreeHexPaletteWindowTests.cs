/*
 * Renders a three-square picture in the free colouring scene with the hexagonal palette and judges
 * it by the pixels of one screenshot. Strip builds the picture; the test sets the static scene
 * switches before the scene starts, paints the middle square and samples the frame; Near compares
 * colours with a small tolerance. Sample positions are read from the live widgets and camera, not
 * written down as fixed pixels.
 */
using System.Numerics;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Geometry;
using Huebook.Palette;
using Huebook.Scenes;

namespace Huebook.UiTests;

public sealed class FreeHexPaletteWindowTests
{
    private const string BUNDLE = "content.free";

    /// <summary>Three unit squares side by side.</summary>
    internal static ImageDataNumbered Strip()
    {
        // Square i runs from x = i to i + 1: square 1 has the corners (1,0), (2,0), (2,1), (1,1)
        // and shares the edge x = 1 with square 0.
        var squares = Enumerable.Range(0, 3).Select(i => new Vector2[] { new(i, 0), new(i + 1, 0), new(i + 1, 1), new(i, 1) }).ToList();
        var palette = new ImagePalette(
        [
            new PaletteMaterial("Unlit/VertexColor", new Color32(255, 255, 255, 255), 0, 0, ""),
            new PaletteMaterial("Unlit/VertexColor", new Color32(231, 111, 81, 255), 0, 1, ""),
        ]);
        var picture = new ImageDataNumbered { ImagePaths = new SerializablePathSet(squares) };
        using (ImageAuthoring.OpenEditor())
        {
            picture.SetPalette(palette);
            for (int i = 0; i < squares.Count; i++)
            {
                // The region added here must land at index i, since the next two lines reach it as
                // Regions[i].
                picture.AddRegion([i]);
                picture.Regions[i].SetPredefinedMaterial(palette.PaletteMaterials[1]);
                picture.Regions[i].SetLabelScale(0.016f);
            }
        }
        return picture;
    }

    [Fact]
    public void The_free_scene_draws_the_hexagonal_palette_below_the_picture_and_a_chosen_hexagon_paints_it()
    {
        using var window = new ColoringWindow(BUNDLE, "strip", Strip(), 9);
        var host = window.Host;
        // What --free-coloring --free-palette hex set up.
        ApplicationSettingsProvider.FreeColoringForDevelopment = true;
        ColoringScene.FreePalette = ColoringScene.FreePaletteKind.Hex;
        var view = window.Open(() => GameManager.StartGameScene(false));
        Assert.Equal(GameManager.GAME_SCENE_NAME_FREE, SceneManager.ActiveScene.Name);
        var widget = Assert.IsType<HexPaletteSelectionWidget>(view.ColorSelectorWidget);
        var hex = widget.Builder!;
        var entries = PaletteProvider.SettingsPalette.PaletteMaterials;
        // Comes from the settings palette that the hexagons show, not from the two materials Strip
        // gives its picture.
        var chosen = entries[7];
        widget.Select(chosen.ID);
        var picture = view.Picture!;
        picture.Do(1, chosen.ID, PaletteProvider.GetColor(chosen.ID));
        host.RunFrames(30);

        var frame = window.Screenshot("free-hex-palette.png");
        Color32 At(Vector2 p) => frame.At(p);

        // Each hexagon of a plain colour shows it at its centre (glitter and the like draw their own pattern),
        // and the gap between two clusters is the panel's.
        Assert.True(entries.Count(e => e.ShaderName == entries[0].ShaderName) >= 30);
        // The first entry's shader stands for a plain colour; the count of at least 30 above keeps
        // this loop from passing with hardly anything to check.
        foreach (var entry in entries.Where(e => e.ID != chosen.ID && e.ShaderName == entries[0].ShaderName))
        {
            var centre = RectTransformUtility.ScreenCenter((RectTransform)hex.ColorSelectors[entry.ID].Transform);
            Assert.True(Near(entry.Color, At(centre)), $"hexagon {entry.ID} at {centre} shows {At(centre)}, not {(Color32)entry.Color}");
        }
        var first = (RectTransform)hex.GroupsContainer!.GetChild(0);
        var second = (RectTransform)hex.GroupsContainer.GetChild(1);
        var gap = (RectTransformUtility.ScreenCenter(first) + RectTransformUtility.ScreenCenter(second)) / 2f;
        Assert.Equal(new Color32(247, 245, 240, 255), At(gap));
        // The painted square in the chosen colour, its neighbours still white.
        var camera = view.CameraRescaler!.ControllableCamera.Camera;
        // Samples 0.3 in from the square's lower left corner, so square 1 is read at (1.3, 0.3),
        // away from its centre at (1.5, 0.5).
        Vector2 Square(int i) { var p = camera.WorldToScreenPoint(new Vector3(i + 0.3f, 0.3f, 0)); return new Vector2(p.X, p.Y); }
        Assert.True(Near(chosen.Color, At(Square(1))), $"the painted square shows {At(Square(1))}");
        Assert.Equal(new Color32(255, 255, 255, 255), At(Square(0)));
        // The picture area ends above the palette.
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)widget.Transform).GetWorldCorners(corners);
        Assert.True(camera.PixelRect.Y >= corners[1].Y - 0.5f, $"{camera.PixelRect} overlaps the palette up to {corners[1].Y}");
    }

    private static bool Near(Color expected, Color32 actual)
    {
        // Converting first puts both colours on the 0 to 255 scale. Byte differences are computed
        // as int and cannot wrap: for an expected 231, 229 passes and 228 fails. Alpha is not
        // compared.
        Color32 e = expected;
        return Math.Abs(e.R - actual.R) <= 2 && Math.Abs(e.G - actual.G) <= 2 && Math.Abs(e.B - actual.B) <= 2;
    }
}
