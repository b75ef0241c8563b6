using Huebook.App;
using Huebook.Content;
using Huebook.Engine;
using Huebook.Engine.UI;
using Huebook.Scenes;
using Huebook.UI;

namespace Huebook.UiTests;

public sealed class GalleryWindowTests
{
    private const string BUNDLE = "content.gallery";

    private static readonly Color32[] Colours =
    [
        new(220, 40, 40, 255), new(40, 170, 60, 255), new(40, 80, 220, 255),
        new(240, 200, 30, 255), new(150, 60, 200, 255), new(30, 190, 200, 255),
    ];

    private static string RepoDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Huebook.sln"))) dir = dir.Parent;
        return dir!.FullName;
    }

    private static Texture2D Solid(Color32 c)
    {
        var t = new Texture2D(8, 8);
        t.SetPixels32(Enumerable.Repeat(c, 64).ToArray());
        t.Apply();
        return t;
    }

    [Fact]
    public void The_gallery_of_a_small_library_shows_its_tabs_and_previews_centred_in_the_window()
    {
        var data = Directory.CreateTempSubdirectory("huebook-gallery-");
        string streaming = Path.Combine(data.FullName, "streaming");
        try
        {
            AppInfo.Configure(new AppOptions { DataPath = data.FullName, StreamingAssetsPath = streaming, DevelopmentBuild = true });
            Preferences.Reset();
            using var host = new WindowHost(new HostOptions { Width = 1280, Height = 800 });

            var bundle = new AssetBundleBuilder();
            for (int i = 0; i < Colours.Length; i++) bundle.AddTexture("preview_" + (i + 1), Solid(Colours[i]));
            Directory.CreateDirectory(Path.Combine(streaming, "Bundles"));
            File.WriteAllBytes(Path.Combine(streaming, "Bundles", BUNDLE), bundle.Build());

            var animals = new Book(40, "Animals");
            for (uint id = 1; id <= Colours.Length; id++)
            {
                // Older pages first in the book: the gallery shows the newest first.
                var page = new Page(id, "picture_" + id, BUNDLE, "page" + id, id) { from = $"2024010{id}" };
                page.UpdateAvailability();
                Library.Textures.Add(new Huebook.Content.Texture(id, "preview_" + id, BUNDLE));
                Library.Pages.Add(page);
                animals.AddPage(id);
                Library.Books.BookAll!.AddPage(id);
            }
            Library.Pages.Get(6)!.Completed = true;
            Library.Books.Add(animals);
            GameFeature.UserProperties.TermsOfUseAccepted = true;

            SceneRegistry.RegisterAll();
            host.LoadScene(MenuScene.GALLERY);
            host.RunFrames(2);
            var grid = EngineObject.FindObjectOfType<GridBuilder>()!;
            Assert.True(host.RunUntil(() => grid.DisplayedPageItems.Count == 6
                && grid.DisplayedPageItems.OfType<UIPageItem>().All(t => t.PageCover!.Sprite is not null), 600), "previews did not arrive");
            host.RunFrames(20);

            string shot = Path.Combine(RepoDir(), "artifacts", "gallery-window.png");
            Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
            host.CaptureNextFrame(shot);
            host.RunFrame();
            var px = host.RenderAndReadBack(out int w, out int h);
            float k = w / 1280f;
            Color32 At(float x, float y) => px[(h - 1 - (int)(y * k)) * w + (int)(x * k)];

            Assert.True(File.Exists(shot));
            // Outside the centred column: the menu background.
            Assert.Equal(new Color32(246, 244, 251, 255), At(40, 400));
            // The header is white across the column.
            Assert.Equal(new Color32(255, 255, 255, 255), At(640, 800 - 30));
            // The first tile shows the newest page (6), the second the one before it (5), side by side.
            var first = (RectTransform)grid.DisplayedPageItems[0].Transform;
            var second = (RectTransform)grid.DisplayedPageItems[1].Transform;
            var c1 = RectTransformUtility.ScreenCenter(first);
            var c2 = RectTransformUtility.ScreenCenter(second);
            Assert.Equal(c1.Y, c2.Y, 1f);
            Assert.True(c1.X < 640 && c2.X > 640);
            Assert.Equal(Colours[5], At(c1.X / k, c1.Y / k));
            Assert.Equal(Colours[4], At(c2.X / k, c2.Y / k));
            // The completed page carries its green mark near the tile's lower right corner.
            var corner = RectTransformUtility.WorldRect(first);
            Assert.Equal(new Color32(51, 194, 143, 255), At((corner.xMax - 36) / k, (corner.yMin + 48) / k));
        }
        finally
        {
            Preferences.Reset();
            try
            {
                data.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
