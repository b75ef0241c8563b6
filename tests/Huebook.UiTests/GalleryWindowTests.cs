/*
 * Opens the gallery on small libraries built in code and checks what reaches the screen. The first
 * test covers tile order, layout, badges and the error panel by reading back rendered pixels; the
 * second opens the settings in a window without audio and checks the three sound toggles. Both
 * write a bundle of single-colour previews, fill the static Library and accept the terms before
 * loading the gallery scene, and reset the preferences at the end.
 */
using Huebook.App;
using Huebook.Content;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Scenes;
using Huebook.TestSupport;
using Huebook.UI;

namespace Huebook.UiTests;

public sealed class GalleryWindowTests
{
    private const string BUNDLE = "content.gallery";

    /// <summary>
    /// Entry i becomes texture preview_(i + 1) and so the cover of page i + 1; the pixel checks
    /// rely on this, expecting colours[5] on page 6.
    /// </summary>
    private static readonly Color32[] colours =
    [
        new(220, 40, 40, 255), new(40, 170, 60, 255), new(40, 80, 220, 255),
        new(240, 200, 30, 255), new(150, 60, 200, 255), new(30, 190, 200, 255),
    ];

    private static Texture2D Solid(Color32 c)
    {
        var t = new Texture2D(8, 8);
        t.SetPixels32(Enumerable.Repeat(c, 64).ToArray());
        t.Apply();
        return t;
    }

    [Fact]
    public void The_gallery_of_a_small_library_shows_its_tabs_and_previews_in_four_columns_across_the_window()
    {
        var data = new TempDirectory("huebook-gallery-");
        string streaming = Path.Combine(data.Path, "streaming");
        try
        {
            AppInfo.Configure(new AppOptions { DataPath = data.Path, StreamingAssetsPath = streaming, DevelopmentBuild = true });
            Preferences.Reset();
            using var host = new WindowHost(new HostOptions { Width = 1280, Height = 800, Audio = false });

            var bundle = new AssetBundleBuilder();
            // Only previews 1 to 6 go into the bundle, which is what leaves preview_missing
            // without an image later on.
            for (int i = 0; i < colours.Length; i++) bundle.AddTexture("preview_" + (i + 1), Solid(colours[i]));
            Directory.CreateDirectory(Path.Combine(streaming, "Bundles"));
            File.WriteAllBytes(Path.Combine(streaming, "Bundles", BUNDLE), bundle.Build());

            var animals = new Book(40, "Animals");
            // The date below has room for a single digit, page 6 being 20240106, so this scheme
            // holds up to ID 9.
            for (uint id = 1; id <= colours.Length; id++)
            {
                // Older pages first in the book: the gallery shows the newest first.
                var page = new Page(id, "picture_" + id, BUNDLE, "page" + id, id) { from = $"2024010{id}" };
                page.UpdateAvailability();
                Library.Textures.Add(new Huebook.Content.Texture(id, "preview_" + id, BUNDLE));
                Library.Pages.Add(page);
                animals.AddPage(id);
                Library.Books.BookAll!.AddPage(id);
            }
            // Completion is what the third tile's "100 %" text and green mark are checked for.
            Library.Pages.Get(6)!.Completed = true;
            // A page out today (new) and one whose preview the bundle lacks (error), both newer than the rest.
            var fresh = new Page(7, "picture_7", BUNDLE, "page7", 1) { from = DateTime.Now.ToString("yyyyMMdd") };
            var broken = new Page(8, "picture_8", BUNDLE, "page8", 8) { from = "20240109" };
            Library.Textures.Add(new Huebook.Content.Texture(8, "preview_missing", BUNDLE));
            foreach (var p in new[] { fresh, broken })
            {
                p.UpdateAvailability();
                Library.Pages.Add(p);
                // These two pages join the book of all pages but not Animals, so the eight tiles
                // expected below can only come from the former.
                Library.Books.BookAll!.AddPage(p.ID);
            }
            Library.Books.Add(animals);
            GameFeature.UserProperties.TermsOfUseAccepted = true;

            SceneRegistry.RegisterAll();
            host.LoadScene(MenuScene.GALLERY);
            host.RunFrames(2);
            var grid = EngineObject.FindObjectOfType<GridBuilder>()!;
            // The list is a snapshot taken after two frames: it does not grow while the next call
            // waits, so all eight tiles must exist by now and only their covers may still arrive.
            var tiles = grid.DisplayedPageItems.OfType<UIPageItem>().ToList();
            // Of the first four tiles, three get a cover and the second, page 8, shows its error
            // instead; the wait gives up after 600 frames.
            Assert.True(host.RunUntil(() => tiles.Count == 8 && tiles.Take(4).Count(t => t.PageCover!.Sprite is not null) == 3 && tiles[1].ShowsError, 600),
                "previews did not arrive");
            host.RunFrames(20);

            string shot = Path.Combine(Artifacts.RepoDir(), "artifacts", "gallery-window.png");
            Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
            host.CaptureNextFrame(shot);
            host.RunFrame();
            var px = host.RenderAndReadBack(out int w, out int h);
            // Rendered pixels per window unit: 1 for a 1280 pixel wide image, 2 if the display
            // doubles it to 2560.
            float k = w / 1280f;
            // Takes window units with y counted from the bottom, while the pixel rows start at the
            // top. At 1280 by 800, At(640, 770) reads row 800 - 1 - 770 = 29, column 640, index
            // 37760.
            Color32 At(float x, float y) => px[(h - 1 - (int)(y * k)) * w + (int)(x * k)];

            Assert.True(File.Exists(shot));
            // In the margin left of the first column: the menu background.
            Assert.Equal(new Color32(246, 244, 251, 255), At(8, 400));
            // The header is white across the window.
            Assert.Equal(new Color32(255, 255, 255, 255), At(640, 800 - 30));
            // Newest first, four per row: the new page with its badge, the broken one with its error panel, then the
            // completed page with its mark and the page before it; each card under its title.
            Assert.Equal(new uint[] { 7, 8, 6, 5 }, tiles.Take(4).Select(t => t.ID));
            // These rectangles are in rendered pixels, hence the division by k wherever one is
            // passed to At or compared with a width in window units.
            var boxes = tiles.Take(4).Select(t => RectTransformUtility.WorldRect((RectTransform)t.Transform)).ToList();
            Assert.All(boxes, b => Assert.Equal(boxes[0].YMin, b.YMin, 1));
            // Equal margins left of the first card and right of the fourth show that the four
            // columns are centred across the window.
            Assert.Equal(boxes[0].XMin, w - boxes[3].XMax, 1);
            Assert.All(boxes, b => Assert.InRange(b.Width / k, 260f, 320f));
            Assert.Equal("Page6", tiles[2].TitleText!.Value);
            Assert.Equal("100 %", tiles[2].ProgressText!.Value);
            Assert.Equal(colours[0], At(boxes[0].Center.X / k, boxes[0].Center.Y / k));
            Assert.Equal(new Color32(255, 92, 138, 255), At((boxes[0].XMin + 30) / k, (boxes[0].YMax - 30) / k));
            Assert.Equal(new Color32(255, 237, 237, 255), At((boxes[1].XMin + 40) / k, boxes[1].Center.Y / k));
            Assert.Equal(colours[5], At(boxes[2].Center.X / k, boxes[2].Center.Y / k));
            // The mark sits near the picture's lower right corner. YMin is the bottom of the whole
            // card, so the caption's height is added to get above the title.
            Assert.Equal(new Color32(51, 194, 143, 255), At((boxes[2].XMax - 44) / k, (boxes[2].YMin + 56 + MenuScene.CARD_CAPTION_HEIGHT) / k));
            Assert.Equal(colours[4], At(boxes[3].Center.X / k, boxes[3].Center.Y / k));
        }
        finally
        {
            Preferences.Reset();
            try
            {
                // Deleting the directory is best effort: an IOException here would otherwise hide
                // the assertion that failed in the try block.
                data.Dispose();
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void In_a_window_without_a_sound_device_the_settings_show_music_sound_and_voice_as_unavailable()
    {
        // Disposed at the end of the method, after the host declared inside the try, so the window
        // is gone before its data.
        using var data = new TempDirectory("huebook-settings-");
        AppInfo.Configure(new AppOptions { DataPath = data.Path, StreamingAssetsPath = data.File("streaming"), DevelopmentBuild = true });
        Preferences.Reset();
        try
        {
            // Audio = false is the condition under test: the toggles have to be disabled because
            // of it.
            using var host = new WindowHost(new HostOptions { Width = 1280, Height = 800, Audio = false });
            // One page, so the gallery has something to show and asks for no connection.
            var bundle = new AssetBundleBuilder();
            bundle.AddTexture("preview_1", Solid(colours[0]));
            Directory.CreateDirectory(data.File("streaming/Bundles"));
            File.WriteAllBytes(data.File("streaming/Bundles/" + BUNDLE), bundle.Build());
            var page = new Page(1, "picture_1", BUNDLE, "page1", 1) { from = "20240101" };
            page.UpdateAvailability();
            Library.Textures.Add(new Huebook.Content.Texture(1, "preview_1", BUNDLE));
            Library.Pages.Add(page);
            Library.Books.BookAll!.AddPage(1);
            GameFeature.UserProperties.TermsOfUseAccepted = true;
            SceneRegistry.RegisterAll();
            host.LoadScene(MenuScene.GALLERY);
            host.RunFrames(5);
            var steps = new HostSteps(host);
            steps.Click("MenuCanvas/Column/Header/SettingsButton");
            host.RunFrames(20);
            // The controller is looked up only after the click and the frames that follow, since
            // the settings screen has to be open by then.
            var screen = SettingsScreenController.ActiveController!.SettingsScreen!;
            string path = Artifacts.PathOf("settings-no-sound.png");
            host.CaptureNextFrame(path);
            host.RunFrame();

            Assert.True(File.Exists(path));
            foreach (var toggle in new[] { screen.MusicToggle!, screen.SoundToggle!, screen.VoiceToggle! })
            {
                // A toggle must both refuse input and carry the reason as its label, so the user
                // is told why it does not respond.
                Assert.False(toggle.ToggleButton!.IsInteractable());
                Assert.Equal(SettingsScreenBehaviour.NO_AUDIO_REASON, toggle.LabelText!.Value);
            }
        }
        finally
        {
            Preferences.Reset();
        }
    }
}
