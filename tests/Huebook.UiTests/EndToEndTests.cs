using System.Numerics;
using System.Text.Json.Nodes;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Palette;
using Huebook.Scenes;
using Huebook.TestSupport;
using Huebook.UI;

namespace Huebook.UiTests;

/// <summary>The whole app in its window: first start, one picture coloured a little, back, and a second start.</summary>
public sealed class EndToEndTests
{
    // The shipped resources with ads switched off, so no interstitial stands between the picture and the gallery,
    // and the server addresses on a port nothing listens on, so a content server left running on the machine
    // cannot change what the test sees.
    internal static string ResourcesWithoutAds(string data)
    {
        // The resources next to the tests, not AppInfo's: an earlier test may have pointed that at its own copy.
        string shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
        string copy = Path.Combine(data, "Resources");
        CopyDirectory(shipped, copy);
        string[] lines = File.ReadAllText(Path.Combine(shipped, "settings.txt")).Split('\n', 2);
        var document = JsonNode.Parse(lines[1])!.AsObject();
        document["admobEnabled"] = false;
        document["zanSDKEnabled"] = false;
        string text = document.ToJsonString().Replace("http://127.0.0.1:8080/", "http://127.0.0.1:9/");
        File.WriteAllText(Path.Combine(copy, "settings.txt"), lines[0] + "\n" + text);
        return copy;
    }

    /// <summary>
    /// File.Copy throws when the target file exists, so the destination has to be fresh.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    // Bundles and previews load on worker threads: wait for them frame by frame, bounded by count, not time.
    private static HostSteps Steps(WindowHost host) => new(host, maxFrames: 1200);

    /// <summary>
    /// Null while there is no grid or it is inactive, so conditions can poll it during a scene
    /// change. It searches anew on each call and never holds on to the grid of an earlier scene.
    /// </summary>
    private static GridBuilder? Grid() =>
        EngineObject.FindObjectOfType<GridBuilder>() is { IsActiveAndEnabled: true } grid ? grid : null;

    /// <summary>
    /// Searches displayed items only, so null can mean no grid, or a page that is not on display.
    /// </summary>
    private static UIPageItem? Tile(uint id) =>
        Grid()?.DisplayedPageItems.OfType<UIPageItem>().FirstOrDefault(t => t.ID == id);

    internal static WindowHost Start(string data, string resources, int width = 1280, int height = 800)
    {
        AppInfo.Configure(new AppOptions { DataPath = data, ResourcesPath = resources, DevelopmentBuild = true });
        Preferences.Reset();
        var host = new WindowHost(new HostOptions { Width = width, Height = height });
        SceneRegistry.RegisterAll();
        host.LoadScene(0);
        return host;
    }

    [Fact]
    public void EndToEnd_a_first_start_colours_three_regions_and_the_page_is_in_progress_after_a_restart()
    {
        using var data = new TempDirectory("huebook-e2e-");
        string artifacts = Path.Combine(Artifacts.RepoDir(), "artifacts");
        Directory.CreateDirectory(artifacts);
        string resources = ResourcesWithoutAds(data.Path);
        try
        {
            Page page;
            using (var host = Start(data.Path, resources))
            {
                var steps = Steps(host);
                steps.Until(() => SceneManager.ActiveScene?.Name == MenuScene.GALLERY && Grid() is not null, "the menu did not come up");

                // First start: the welcome dialog asks once; accepting it lets the gallery fill its grid.
                var welcome = EngineObject.FindObjectOfType<WelcomeDialogController>()!;
                steps.Until(() => welcome.Shown && welcome.WelcomeDialogObject is not null, "no welcome dialog", 60);
                var accept = welcome.WelcomeDialogObject!.GetComponent<WelcomeDialogBehaviour>()!.AcceptButton!;
                host.RunFrames(10);
                steps.Click(accept);
                Assert.False(welcome.Shown);
                Assert.True(GameFeature.UserProperties.TermsOfUseAccepted);

                UIPageItem? first = null;
                steps.Until(() =>
                    (first = Grid()!.DisplayedPageItems.OfType<UIPageItem>().FirstOrDefault()) is { PageCover.Sprite: not null }, "the gallery shows no preview");
                page = first!.Page!;
                Assert.False(ImageStatePaths.HasPreview(page));
                var builtInPreview = first.PageCover!.Sprite;
                host.RunFrames(20);
                host.CaptureNextFrame(Path.Combine(artifacts, "e2e-gallery.png"));
                host.RunFrame();

                steps.Click(first.Button!);
                steps.Until(() => AbstractColoringView.Active is ColoringView { IsLoaded: true }, "the picture did not load");
                var view = (ColoringView)AbstractColoringView.Active!;
                var picture = Assert.IsAssignableFrom<ImageNumbered>(view.Picture);

                // Three unfinished regions of one number, each tapped with that number selected: its swatch and the
                // regions' labels clicked where they show on screen.
                host.RunFrames(10);
                var bar = PaletteBuilder.Active!;
                var (swatch, regions) = NumberedPictureOnScreen.SwatchWithRegions(view, picture, 3);
                int color = swatch.ID;
                steps.Click(swatch);
                Assert.Equal(color, bar.GetActiveColor());
                foreach (var region in regions)
                {
                    steps.Click(NumberedPictureOnScreen.Label(view, region));
                    host.RunFrames(5);
                }
                Assert.All(regions, r => Assert.True(r.Finished));
                host.RunFrames(30);
                host.CaptureNextFrame(Path.Combine(artifacts, "e2e-coloring.png"));
                host.RunFrame();

                // The saved preview is the picture itself: which number is selected (and striped) leaves it alike.
                var generator = PreviewGenerator.Active!;
                var withSelected = generator.CapturePreview(128).GetPixels32();
                int other = picture.RegionsIndex.ByColor.Keys.First(c => c != color);
                PaletteBuilder.Active!.ChangeActiveColor(other);
                host.RunFrame();
                var withOther = generator.CapturePreview(128).GetPixels32();
                Assert.True(withSelected.SequenceEqual(withOther), "the preview shows the selected number's highlight");
                PaletteBuilder.Active!.ChangeActiveColor(color);
                host.RunFrame();

                steps.Click(EngineObject.FindObjectsOfType<ButtonBackBehaviour>().First(b => b.IsActiveAndEnabled).Btn!);
                steps.Until(() => SceneManager.ActiveScene?.Name == MenuScene.GALLERY && Tile(page.ID) is not null, "the gallery did not come back");

                // The tile now shows the user's own colouring, read from the saved preview.
                Assert.True(ImageStatePaths.HasPreview(page), "no preview was saved");
                steps.Until(() => Tile(page.ID) is { PageCover.Sprite: not null }, "the tile shows no preview");
                var tile = Tile(page.ID)!;
                Assert.NotSame(builtInPreview, tile.PageCover!.Sprite);
                Assert.False(tile.ShowsError);
                host.RunFrames(20);
                host.CaptureNextFrame(Path.Combine(artifacts, "e2e-gallery-after.png"));
                host.RunFrame();
            }

            foreach (var shot in new[] { "e2e-gallery.png", "e2e-coloring.png", "e2e-gallery-after.png" })
                Assert.True(File.Exists(Path.Combine(artifacts, shot)), shot);

            // A second run on the same data: the page is in the built-in in-progress book.
            using (var host = Start(data.Path, resources))
            {
                Steps(host).Until(() => SceneManager.ActiveScene?.Name == MenuScene.GALLERY && Grid() is not null, "the menu did not come up again");
                var inProgress = Library.Books.Get(Book.SPECIAL_ALIAS_IN_PROGRESS);
                Assert.NotNull(inProgress);
                Assert.Contains(inProgress!.Pages, p => p.ID == page.ID);
                Assert.False(EngineObject.FindObjectOfType<WelcomeDialogController>()!.Shown);
            }
        }
        finally
        {
            Preferences.Reset();
        }
    }
}
