/*
 * Plays one full visit to an imported artwork in a real window: gallery, colouring view and back.
 * A photo is imported as the window is set up, its tile is clicked, one region is filled, and the
 * back button must leave a saved state and a preview. Loading takes an unknown number of frames,
 * so each stage waits with steps.Until before touching what it needs.
 */
using System.Numerics;
using Huebook.App;
using Huebook.Artworks;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Palette;
using Huebook.Scenes;
using Huebook.TestSupport;
using Huebook.UI;

namespace Huebook.UiTests;

public sealed class ArtworkColoringWindowTests
{
    [Fact]
    public void An_artwork_opens_like_any_picture_and_its_colouring_is_saved_on_the_way_back()
    {
        using var data = new TempDirectory("huebook-artwork-");
        Artwork? artwork = null;
        using var app = new GalleryWindow(data, before: () =>
        {
            string photo = data.File("Tiger.jpg");
            File.WriteAllBytes(photo, TestPhotos.Jpeg("cat", 800, 600));
            // Kept in the outer variable because its id is needed at the end to look up the page.
            artwork = ArtworkStore.Import(photo);
        });
        var (host, steps) = (app.Host, app.Steps);
        steps.Until(() => EngineObject.FindObjectOfType<GridBuilder>() is not null, "no gallery");
        var grid = EngineObject.FindObjectOfType<GridBuilder>()!;
        grid.UpdatePages(Library.Books.MyImages);
        // Single also checks that the one import produced exactly one tile.
        var tile = grid.DisplayedPageItems.OfType<UIPageItem>().Single();
        steps.Until(() => tile.PageCover!.Sprite is not null, "the artwork's preview did not arrive");

        steps.Click(tile.Button!);
        steps.Until(() => AbstractColoringView.Active is ColoringView { IsLoaded: true }, "the artwork did not open");
        var view = (ColoringView)AbstractColoringView.Active!;
        var picture = Assert.IsAssignableFrom<ImageNumbered>(view.Picture);
        host.RunFrames(10);
        // Swatch 1 comes with the regions it fills; it has to be selected before a region is
        // clicked.
        var (swatch, regions) = NumberedPictureOnScreen.SwatchWithRegions(view, picture, 1);
        steps.Click(swatch);
        var region = regions[0];
        steps.Click(NumberedPictureOnScreen.Label(view, region));
        host.RunFrames(5);
        Assert.True(region.Finished);
        host.RunFrames(20);
        // Only requests the capture; the RunFrame after it draws the frame that is captured.
        host.CaptureNextFrame(Artifacts.PathOf("photo-artwork-coloring.png"));
        host.RunFrame();

        // Inactive back buttons may be found too, so the first usable one is taken.
        steps.Click(EngineObject.FindObjectsOfType<ButtonBackBehaviour>().First(b => b.IsActiveAndEnabled).Btn!);
        steps.Until(() => SceneManager.ActiveScene?.Name == MenuScene.GALLERY, "the gallery did not come back");
        var page = Library.Pages.Get(artwork!.id)!;
        Assert.True(ImageStatePaths.SavedStateExists(page), "the colouring was not saved");
        Assert.True(ImageStatePaths.HasPreview(page), "no preview of the colouring was saved");
    }
}
