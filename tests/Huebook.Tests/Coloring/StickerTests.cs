using System.Numerics;
using System.Text;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;

namespace Huebook.Tests.Coloring;

/// <summary>Stickers on the 3 x 3 grid picture (world 0..3 in both axes), through the pointer as a user places them.</summary>
public sealed class StickerTests
{
    private static Vector2 ScreenOf(ColoringViewFixture scene, float x, float y)
    {
        var p = scene.Camera.WorldToScreenPoint(new Vector3(x, y, 0f));
        return new Vector2(p.X, p.Y);
    }

    private static StickerLayer Layer => StickerLayer.Active!;

    // Opens the picture with the sticker panel shown (and so the sticker tool on) and sticker 1 chosen.
    private static void OpenWithStickerTool(ColoringViewFixture scene)
    {
        scene.Open();
        scene.Host.RunFrames(2);
        scene.Press("Stickers");
        scene.Host.RunFrames(2);
        Assert.True(ColoringToolManager.IsToolActive(ColoringTool.Sticker));
    }

    private static PlacedSticker PlaceAt(ColoringViewFixture scene, float x, float y)
    {
        int before = Layer.Placed.Count;
        scene.Steps.Click(ScreenOf(scene, x, y));
        Assert.Equal(before + 1, Layer.Placed.Count);
        var sticker = Layer.Placed[^1];
        Assert.True(scene.RunUntil(() => sticker.Image is not null), "the sticker's image did not arrive");
        return sticker;
    }

    private static void AssertAt(PlacedSticker sticker, float x, float y)
    {
        Assert.Equal(x, sticker.Placement.Position.X, 0.02f);
        Assert.Equal(y, sticker.Placement.Position.Y, 0.02f);
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("Delete key")]
    public void A_click_places_the_sticker_a_drag_moves_it_and_it_can_be_removed(string removal)
    {
        using var scene = new ColoringViewFixture();
        StickerBundle.Install(scene.Streaming, 1, 2);
        OpenWithStickerTool(scene);
        var camera = scene.Camera.Transform.Position;

        var sticker = PlaceAt(scene, 0.5f, 0.5f);
        AssertAt(sticker, 0.5f, 0.5f);
        Assert.Equal(1, sticker.StickerID);
        // A fifth and a bit of the picture's short side, and the tap coloured nothing.
        Assert.Equal(0.54f, sticker.Placement.Scale.X, 0.001f);
        Assert.Equal(0, scene.Picture.GetRegion(0)!.Material);
        Assert.Null(Layer.Selected);

        scene.Steps.Drag(ScreenOf(scene, 0.6f, 0.45f), ScreenOf(scene, 2.1f, 1.45f));
        scene.Host.RunFrames(2);
        AssertAt(sticker, 2.0f, 1.5f);
        Assert.Same(sticker, Layer.Selected);
        Assert.Equal(camera, scene.Camera.Transform.Position); // the drag moved the sticker, not the view
        // Selected and left alone, nothing changes: the window may rest.
        scene.Host.RunFrames(30);
        long changes = Huebook.Engine.Core.FrameActivity.Changes;
        scene.Host.RunFrames(5);
        Assert.Equal(changes, Huebook.Engine.Core.FrameActivity.Changes);
        Assert.Single(ImageStateManager.State.Stickers);
        Assert.Equal(2.0f, ImageStateManager.State.Stickers[0].Position.X, 0.02f);

        // A tap beside the selected sticker only deselects; the next one places another sticker.
        scene.Steps.Click(ScreenOf(scene, 0.5f, 2.5f));
        Assert.Null(Layer.Selected);
        Assert.Single(Layer.Placed);
        var second = PlaceAt(scene, 0.5f, 2.5f);

        scene.Steps.Click(ScreenOf(scene, 2.0f, 1.5f));
        Assert.Same(sticker, Layer.Selected);
        if (removal == "handle")
        {
            var handle = Layer.RemoveHandleCentre!.Value;
            scene.Steps.Click(ScreenOf(scene, handle.X, handle.Y));
        }
        else
        {
            scene.Steps.Key(KeyCode.Delete);
            scene.Host.RunFrames(2);
        }
        Assert.Equal([second], Layer.Placed);
        Assert.Null(Layer.Selected);
        Assert.True(sticker.IsDestroyed);
        Assert.Equal([1], ImageStateManager.State.Stickers.Select(s => s.ID));
        Assert.Equal(0.5f, ImageStateManager.State.Stickers[0].Position.Y - 2f, 0.02f);
        Assert.All(Enumerable.Range(0, 9), id => Assert.Equal(0, scene.Picture.GetRegion(id)!.Material));
    }

    [Fact]
    public void Stickers_are_saved_with_the_picture_drawn_in_its_preview_and_back_in_place_when_it_is_opened_again()
    {
        using var scene = new ColoringViewFixture();
        StickerBundle.Install(scene.Streaming, 1, 2);
        OpenWithStickerTool(scene);
        PlaceAt(scene, 0.5f, 0.5f);
        var panel = EngineObject.FindObjectOfType<ComplexStickerSelector>()!;
        panel.OnStickerSelected(2);
        var moved = PlaceAt(scene, 1.5f, 2.5f);
        scene.Steps.Drag(ScreenOf(scene, 1.5f, 2.5f), ScreenOf(scene, 2.5f, 2.0f));
        scene.Host.RunFrames(2);
        Assert.Same(moved, Layer.Selected); // selected while the picture is left: the frame must not reach the preview
        var handle = Layer.RemoveHandleCentre!.Value;

        scene.Press("Back");
        scene.Host.RunFrames(3);
        Assert.Equal(GameManager.MenuSceneName, SceneManager.ActiveScene.Name);
        ImageStateManager.WaitForPendingSave(scene.Page);
        string save = File.ReadAllText(ImageStateManager.GetSaveGamePath(scene.Page), Encoding.UTF8);
        Assert.Contains("\"stickers\":[{\"p\":{", save, StringComparison.Ordinal);

        // The gallery's thumbnail: the preview file, 1024 pixels for the 3 x 3 picture.
        var preview = ImageStateManager.LoadPagePreview(scene.Page);
        Color32 At(float x, float y) => preview.GetPixels32()[(int)(y / 3f * preview.Height) * preview.Width + (int)(x / 3f * preview.Width)];
        AssertClose(StickerBundle.InkOf(1), At(0.5f, 0.5f));
        AssertClose(StickerBundle.InkOf(2), At(2.5f, 2.0f));
        Assert.False(Close(StickerBundle.InkOf(2), At(1.4f, 2.4f)), "the second sticker is still where it was placed"); // beside the number
        // Where the selected sticker's remove handle sits in the working view.
        Assert.False(Close(new Color32(214, 58, 58, 255), At(handle.X + 0.04f, handle.Y)), "the remove handle is in the preview");
        EngineObject.DestroyImmediate(preview);

        // A new session: the state is read from the file.
        ImageStateManager.State = new SavedImageStateSimple();
        scene.Open();
        scene.Host.RunFrames(2);
        Assert.Equal([1, 2], Layer.Placed.Select(s => s.StickerID));
        AssertAt(Layer.Placed[0], 0.5f, 0.5f);
        AssertAt(Layer.Placed[1], 2.5f, 2.0f);
        Assert.True(scene.RunUntil(() => Layer.Placed.All(s => s.Image is not null)), "the restored stickers' images did not arrive");
        Assert.Null(Layer.Selected);

        // Restarting the picture takes them off and out of the saved progress.
        scene.Picture.Reset();
        Assert.Empty(Layer.Placed);
        Assert.DoesNotContain("stickers", File.ReadAllText(ImageStateManager.GetSaveGamePath(scene.Page), Encoding.UTF8), StringComparison.Ordinal);
    }

    [Fact]
    public void The_sticker_icons_keep_their_pixels_in_the_second_picture_of_a_session_and_bundles_left_behind_still_close()
    {
        using var scene = new ColoringViewFixture();
        StickerBundle.Install(scene.Streaming, 1, 2);
        var second = new Page(ColoringViewFixture.PAGE_ID + 1, "grid", "content.pictures", 0);
        Library.Pages.Add(second);

        scene.Open();
        AssertIconsShowTheirStickers(scene);
        scene.Press("Back");
        scene.Host.RunFrames(3);
        Assert.Equal(GameManager.MenuSceneName, SceneManager.ActiveScene.Name);
        // Something the menu takes from a bundle of its own: opening a picture closes that bundle.
        var builder = new Huebook.Engine.Bundles.AssetBundleBuilder();
        Assert.True(builder.AddTexture("cover", new Texture2D(4, 4).EncodeToPNG()));
        string menuBundle = Path.Combine(scene.Streaming, "menu-covers");
        Assert.True(builder.WriteToFile(menuBundle));
        Texture2D? cover = null;
        MonoResourceLoader.LoadAsync<Texture2D>(menuBundle, new ResourceLocation("cover", "menu-covers"), t => cover = t);
        Assert.True(scene.RunUntil(() => cover is not null), "the menu's cover did not load");

        GameManager.Instance!.SelectedPageId = (int)second.ID;
        scene.Open();
        AssertIconsShowTheirStickers(scene);
        Assert.Equal(second, scene.Picture.CurrentPage);
        Assert.False(MonoResourceLoader.IsBundleLoaded(menuBundle));
        Assert.True(cover!.IsDestroyed);

        // Left in the menu without a sticker panel, the sticker bundle is closed by the next picture's opening
        // and opened afresh by its panel: one open bundle, not one per visit.
        scene.Press("Back");
        scene.Host.RunFrames(3);
        Assert.Equal(GameManager.MenuSceneName, SceneManager.ActiveScene.Name);
        GameManager.Instance!.SelectedPageId = ColoringViewFixture.PAGE_ID;
        scene.Open();
        AssertIconsShowTheirStickers(scene);
        Assert.Equal(2, MonoResourceLoader.loadedBundles.Count); // the picture's and the stickers'
    }

    [Fact]
    public void On_a_pixel_picture_a_tap_places_a_sticker_and_a_held_press_paints_no_cells()
    {
        using var scene = new ColoringViewFixture(picture: PixelRig.FromRows("33..\n..3.\n3..3"));
        StickerBundle.Install(scene.Streaming, 1);
        OpenWithStickerTool(scene);
        scene.Select(3);
        var picture = (PixelImage)scene.View.Picture!;
        PixelRegion Cell(int x, int y) => picture.RegionsByPositions[x + y * picture.Width];
        // A press held on a cell of the selected number: long enough for the brush.
        void Hold(int x, int y) => scene.Steps.Drag(ScreenOf(scene, x + 0.5f, y + 0.5f), ScreenOf(scene, x + 0.5f, y + 0.5f), frames: 60);

        Hold(0, 2);
        scene.Host.RunFrames(2);
        Assert.Equal(0, Cell(0, 2).Material);
        Assert.Empty(Layer.Placed);

        scene.Steps.Click(ScreenOf(scene, 0.5f, 2.5f));
        Assert.Equal([1], Layer.Placed.Select(s => s.StickerID));
        AssertAt(Layer.Placed[0], 0.5f, 2.5f);
        Assert.Equal(0, Cell(0, 2).Material);

        // With the coloring tool the same hold paints: it was the sticker tool that kept the brush off.
        scene.Press("Stickers");
        scene.Host.RunFrames(2);
        Hold(3, 0);
        scene.Host.RunFrames(2);
        Assert.Equal(3, Cell(3, 0).Material);
        Assert.Single(Layer.Placed);
    }

    private static void AssertIconsShowTheirStickers(ColoringViewFixture scene)
    {
        var panel = EngineObject.FindObjectOfType<ComplexStickerSelector>()!;
        Assert.True(scene.RunUntil(() => panel.StickerSelectors.Count == 2 && panel.StickerSelectors.Values.All(s => s.ColorSprite?.Sprite is not null)),
            "the sticker icons got no sprite");
        scene.Host.RunFrames(2);
        foreach (var (id, selector) in panel.StickerSelectors)
        {
            var sprite = selector.ColorSprite!.Sprite!;
            Assert.False(sprite.IsDestroyed || sprite.Texture.IsDestroyed, $"the icon of sticker {id} lost its image");
            var pixels = sprite.Texture.GetPixels32();
            Assert.Equal(StickerBundle.InkOf((uint)id), pixels[StickerBundle.SIZE / 2 * sprite.Texture.Width + StickerBundle.SIZE / 2]);
        }
    }

    // Within what a JPEG of quality 90 changes of a flat colour.
    private static bool Close(Color32 expected, Color32 actual) =>
        Math.Max(Math.Abs(expected.R - actual.R), Math.Max(Math.Abs(expected.G - actual.G), Math.Abs(expected.B - actual.B))) <= 24;

    private static void AssertClose(Color32 expected, Color32 actual) => Assert.True(Close(expected, actual), $"expected about {expected}, found {actual}");
}
