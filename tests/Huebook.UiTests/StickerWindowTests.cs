/*
 * Runs the sticker tool in a real coloring window, from choosing a sticker to the file written by
 * the Save button. The art is first drawn into an asset bundle in a temporary folder, then library
 * records naming that bundle's assets are added and the bundle lookup is pointed at the folder.
 * One long test drives the pointer and checks three views of the result: the sticker layer, the
 * pixels of a screenshot and the pixels of the saved image. Its steps build on each other, so the
 * positions and indexes used later depend on what was placed earlier.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Pictures;
using Huebook.Scenes;
using Huebook.TestSupport;

namespace Huebook.UiTests;

/// <summary>Stickers in the window, through the pointer: placed, moved, removed, and in the saved image.</summary>
public sealed class StickerWindowTests
{
    private const string BUNDLE = "content.coloring";

    // The catalogue's stickers, drawn from their art as the content builder draws them.
    private static readonly (uint id, string source)[] art = JsonNode.Parse(File.ReadAllText(Path.Combine(Artifacts.RepoDir(), "content-src", "catalogue.json")))!["stickerPacks"]!
        .AsArray().SelectMany(pack => pack!["stickers"]!.AsArray()).Select(s => ((uint)s!["id"]!, (string)s["source"]!)).ToArray();

    // Drawing the art uses the picture library, which sets the engine up afresh: done before the window opens.
    private static void WriteStickerBundle(string folder)
    {
        // Asset names are built from the sticker id, and InstallStickers repeats the same patterns
        // in its records. A name changed here must change there too, or the record points at an
        // asset the bundle does not hold.
        var bundle = new AssetBundleBuilder();
        foreach (var (id, source) in art)
        {
            var model = SvgImporter.ImportFile(Path.Combine(Artifacts.RepoDir(), "content-src", source), new SvgImportOptions { Size = 10 });
            var sheet = Huebook.Coloring.PictureAssets.ToNumbered(model).ToSheet();
            Assert.True(bundle.AddTexture($"s{id}.image", PreviewRenderer.Render(sheet, PreviewStyle.Coloured, 256, png: true, outline: false, transparent: true)));
            Assert.True(bundle.AddTexture($"s{id}.preview", PreviewRenderer.Render(sheet, PreviewStyle.Coloured, 96, png: true, outline: false, transparent: true)));
            // The sprite takes the whole preview, so its 96 x 96 rectangle has to follow the size
            // rendered just above.
            Assert.True(bundle.AddSprite($"s{id}.sprite", $"s{id}.preview", new Rect(0, 0, 96, 96), new Vector2(0.5f, 0.5f)));
        }
        // The path below the folder is the bundle name the sticker records carry,
        // "stickers/pack-1".
        Assert.True(bundle.WriteToFile(Path.Combine(folder, "stickers", "pack-1")));
    }

    private static void InstallStickers(string folder)
    {
        foreach (var (id, _) in art)
            Library.Stickers.Add(new Sticker(id, 1, $"s{id}.geometry", $"s{id}.image", $"s{id}.preview", $"s{id}.sprite", "stickers/pack-1"));
        // Bundles are looked up in the temporary folder instead of on a server, so no network is
        // involved.
        BundlePathResolver.ServerContentUrlProvider = () => folder;
        StickerWizard.Instance.Update();
    }

    /// <summary>
    /// A range rather than one value, since the art is scaled and smoothed on its way to the
    /// screen. Pure yellow (255, 255, 0) fails on green; (250, 180, 60) passes.
    /// </summary>
    private static bool Yellow(Color32 c) => c.R > 220 && c.G is > 140 and < 210 && c.B < 110;

    /// <summary>
    /// The remove handle's (214, 58, 58) also passes, which lets the same check look for the handle
    /// in the saved image.
    /// </summary>
    private static bool Red(Color32 c) => c.R > 190 && c.G < 90 && c.B < 100;

    [Fact]
    public void Stickers_are_placed_moved_and_removed_with_the_pointer_and_appear_in_the_saved_image()
    {
        using var server = new TempDirectory("huebook-stickers-");
        using var pictures = new TempDirectory("huebook-pictures-");
        // The variable belongs to the whole process, so its old value is kept here and put back in
        // the finally block.
        string? savedPictures = Environment.GetEnvironmentVariable(DeviceFiles.PICTURES_VARIABLE);
        Environment.SetEnvironmentVariable(DeviceFiles.PICTURES_VARIABLE, pictures.Path);
        try
        {
            WriteStickerBundle(server.Path);
            using var window = new ColoringWindow(BUNDLE, "grid", ColoringWindowTests.Grid(), 5);
            InstallStickers(server.Path);
            var host = window.Host;
            var view = window.Open();
            var steps = new HostSteps(host, maxFrames: 1200);
            var camera = view.CameraRescaler!.ControllableCamera.Camera;
            // Turns picture units into screen points through the live camera, so the clicks hit
            // the same spot of the picture whatever the zoom.
            Vector2 Screen(float x, float y)
            {
                var p = camera.WorldToScreenPoint(new Vector3(x, y, 0f));
                return new Vector2(p.X, p.Y);
            }
            host.RunFrames(5);
            steps.Click(EngineObject.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "Stickers" && b.SceneObject.ActiveInHierarchy));
            host.RunFrames(20);
            Assert.True(ColoringToolManager.IsToolActive(ColoringTool.Sticker));
            var panel = EngineObject.FindObjectOfType<ComplexStickerSelector>()!;
            var layer = StickerLayer.Active!;

            // Nothing has been picked in the panel yet, so this click places the sticker that is
            // active from the start, id 1.
            steps.Click(Screen(1f, 1f));
            Assert.Single(layer.Placed);
            steps.Click(panel.StickerSelectors[2]);
            Assert.Equal(2, ColoringToolManager.StickerTool.ActiveStickerID);
            steps.Click(Screen(4f, 3f));
            steps.Click(panel.StickerSelectors[3]);
            steps.Click(Screen(2.5f, 2.5f));
            Assert.Equal([1, 2, 3], layer.Placed.Select(s => s.StickerID));
            // Images arrive some frames after the placing. The pixel checks further down need
            // them, so the test waits for all three.
            Assert.True(steps.RunUntil(() => layer.Placed.All(s => s.Image is not null)), "the sticker images did not arrive");

            // The heart is dragged down to the bottom right, and stays selected.
            steps.Drag(Screen(4f, 3f), Screen(4.2f, 1f), frames: 20);
            host.RunFrames(5);
            // Placed keeps the order of placing, so the heart, placed second, is at index 1.
            var heart = layer.Placed[1];
            Assert.Equal(4.2f, heart.Placement.Position.X, 0.05f);
            Assert.Equal(1f, heart.Placement.Position.Y, 0.05f);
            Assert.Same(heart, layer.Selected);
            // The 5 x 4 grid has regions 0 to 19. All of them still have material 0, so the clicks
            // and the drag placed stickers without coloring what lies under them.
            Assert.All(Enumerable.Range(0, 20), id => Assert.Equal(0, view.Picture!.GetRegion(id)!.Material));

            var frame = window.Screenshot("coloring-stickers.png");
            // One pack: no pack row; the rainbow's button is highlighted where it stands, the star's is not.
            Assert.False(panel.PackRowShown, "a single pack shows a pack row");
            // Samples three pixels inside the icon's left edge at half its height, where the
            // tile's background shows and not the sticker art.
            Color32 TileEdge(StickerSelector icon) => frame.At(HostSteps.CentreOf(icon) - new Vector2(ColoringScenePanels.STICKER_ICON / 2f - 3f, 0f));
            Assert.True(TileEdge(panel.StickerSelectors[3]) is { R: < 230, G: > 225, B: > 220 }, $"the selected sticker is not highlighted: {TileEdge(panel.StickerSelectors[3])}");
            Assert.Equal(new Color32(255, 255, 255, 255), TileEdge(panel.StickerSelectors[1]));
            Assert.True(Yellow(frame.At(Screen(1f, 1f))), $"no star at its place: {frame.At(Screen(1f, 1f))}");
            Assert.True(Red(frame.At(Screen(4.2f, 1f))), $"no heart at its place: {frame.At(Screen(4.2f, 1f))}");
            var handle = layer.RemoveHandleCentre!.Value;
            // Sampled to the right of the centre by 0.3 of the handle's size, where its plain red
            // is expected.
            var handleAt = Screen(handle.X, handle.Y) + new Vector2(StickerLayer.HANDLE_PIXELS * 0.3f, 0f);
            Assert.Equal(new Color32(214, 58, 58, 255), frame.At(handleAt));

            // Saved to the gallery: the stickers are in it, the selection is not.
            steps.Click(EngineObject.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "Save" && b.SceneObject.ActiveInHierarchy));
            host.RunFrames(5);
            // The folder was created for this test, so Single also proves that one save writes
            // exactly one file.
            string saved = Directory.GetFiles(pictures.Path, "*.*", SearchOption.AllDirectories).Single();
            var image = new Texture2D(2, 2);
            Assert.True(image.LoadImage(File.ReadAllBytes(saved)));
            // The capture is square around the 5 x 4 picture: 5 units from (0, -0.5).
            Color32 InSaved(float x, float y) => image.GetPixels32()[(int)((y + 0.5f) / 5f * image.Height) * image.Width + (int)(x / 5f * image.Width)];
            // In a 500 x 500 capture the point (1, 1) is column 1 / 5 * 500 = 100 and row 1.5 / 5
            // * 500 = 150, with rows counted from the bottom.
            Assert.True(Yellow(InSaved(1f, 1f)), $"no star in the saved image: {InSaved(1f, 1f)}");
            Assert.True(Red(InSaved(4.2f, 1f)), $"no heart in the saved image: {InSaved(4.2f, 1f)}");
            Assert.False(Red(InSaved(handle.X + 0.05f, handle.Y)), "the remove handle is in the saved image");

            // The handle removes the heart; Delete removes the rainbow once it is picked.
            steps.Click(Screen(handle.X, handle.Y));
            Assert.Equal([1, 3], layer.Placed.Select(s => s.StickerID));
            // With the heart gone the rainbow has moved from index 2 to index 1. Clicking it
            // selects it, which Delete needs.
            steps.Click(Screen(2.5f, 2.5f));
            Assert.Same(layer.Placed[1], layer.Selected);
            steps.Key(KeyCode.Delete);
            host.RunFrames(3);
            Assert.Equal([1], layer.Placed.Select(s => s.StickerID));
            // The saved state has to follow the layer, or removed stickers would come back when
            // the picture is opened again.
            Assert.Equal([1], ImageStateManager.State.Stickers.Select(s => s.ID));
        }
        finally
        {
            // If the variable was not set before, the saved value is null, which removes it again.
            Environment.SetEnvironmentVariable(DeviceFiles.PICTURES_VARIABLE, savedPictures);
        }
    }
}
