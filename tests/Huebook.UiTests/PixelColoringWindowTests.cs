using System.Numerics;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Palette;
using Huebook.Scenes;
using Huebook.TestSupport;

namespace Huebook.UiTests;

public sealed class PixelColoringWindowTests
{
    private const string BUNDLE = "content.pixels";
    private const int Width = 8;
    private const int Height = 6;

    private static readonly Color32[] colors =
    [
        new(255, 255, 255, 255),
        new(231, 111, 81, 255),
        new(244, 162, 97, 255),
        new(42, 157, 143, 255),
    ];

    // A frame of 1s around a field of 2s with a diagonal of 3s from corner to corner.
    private static int NumberAt(int x, int y) =>
        x == 0 || y == 0 || x == Width - 1 || y == Height - 1 ? 1 : x == y + 1 ? 3 : 2;

    private static PixelImageAsset Picture()
    {
        var palette = new ImagePalette(colors.Select((c, i) => new PaletteMaterial("Unlit/VertexColor", c, 0, i, "")).ToList());
        var picture = new PixelImageAsset(Width, Height);
        using (ImageAuthoring.OpenEditor()) picture.SetPalette(palette);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                picture.AddRegion(picture.PositionFromCoordinates(x, y), NumberAt(x, y));
        return picture;
    }

    [Fact]
    public void A_pixel_page_opens_in_the_coloring_scene_with_the_fill_button_and_a_fill_colours_its_area_on_screen()
    {
        using var window = new ColoringWindow(BUNDLE, "pixels", Picture(), 7);
        var host = window.Host;
        var view = window.Open();
        var picture = Assert.IsType<PixelImage>(view.Picture);
        Assert.True(view.Fill!.SceneObject.ActiveInHierarchy);
        host.RunFrames(5);

        // The frame by taps of its colour, the field of 2s by one fill with colour 1 still selected.
        PaletteBuilder.Active!.ChangeActiveColor(1);
        foreach (var cell in picture.RegionsIndex.GetAllByColor(1)) picture.Do((int)cell.ID, 1, PaletteProvider.GetColor(1));
        int fills = ImageStateManager.State.FillsAvailable;
        var steps = new HostSteps(host);
        var camera = view.CameraRescaler!.ControllableCamera.Camera;
        steps.Click(view.Fill.Btn!);
        Assert.True(ColoringToolManager.IsToolActive(ColoringTool.Fill));
        var field = camera.WorldToScreenPoint(new Vector3(1.5f, 1.5f, 0));
        steps.Click(new Vector2(field.X, field.Y));
        Assert.Equal(fills - 1, ImageStateManager.State.FillsAvailable);
        host.RunFrames(40);

        var frame = window.Screenshot("pixel-coloring-window.png");
        Color32 At(Vector3 p) => frame.At(p);
        Color32 Cell(int x, int y) => At(camera.WorldToScreenPoint(new Vector3(x + 0.2f, y + 0.2f, 0)));

        // Frame and field coloured (the field's two halves meet at corners across the diagonal); the
        // diagonal of 3s keeps its uncoloured look.
        Assert.Equal(colors[1], Cell(0, 0));
        Assert.Equal(colors[1], Cell(Width - 1, Height - 1));
        Assert.Equal(colors[2], Cell(1, 1));
        Assert.Equal(colors[2], Cell(1, 4));
        Assert.Equal(colors[2], Cell(5, 1));
        Assert.False(picture.RegionsByPositions[3 + 2 * Width].Finished);
        Assert.NotEqual(colors[3], Cell(3, 2));
        // The picture is centred in the area between header and palette bar.
        var area = camera.PixelRect;
        var centre = camera.WorldToScreenPoint(new Vector3(Width / 2f, Height / 2f, 0));
        Assert.Equal(area.X + area.Width / 2f, centre.X, 1f);
        Assert.Equal(area.Y + area.Height / 2f, centre.Y, 1f);
        // The fill button sits inside the header with the count left.
        var fillBox = RectTransformUtility.ScreenCenter((RectTransform)view.Fill.Transform);
        Assert.True(fillBox.Y > 800 - ColoringScene.HEADER_HEIGHT && fillBox.X < 1280);
        Assert.Equal((fills - 1).ToString(), view.Fill.AvailableHintsCounter!.Value);
    }
}
