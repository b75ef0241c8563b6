using Huebook.App;
using Huebook.Artworks;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Input;
using Huebook.Scenes;
using Huebook.TestSupport;
using Huebook.UI;

namespace Huebook.UiTests;

/// <summary>No built-in pictures and no server: the gallery says so, and My Artworks stays reachable.</summary>
public sealed class EmptyGalleryWindowTests
{
    [Fact]
    public void A_gallery_without_pages_says_so_closes_with_escape_and_leads_to_my_artworks()
    {
        using var data = new TempDirectory("huebook-empty-");
        using var app = new GalleryWindow(data, maxFrames: 1200);
        var (host, steps) = (app.Host, app.Steps);
        NoInternetPopupBehaviour? Popup() => EngineObject.FindObjectOfType<NoInternetPopupBehaviour>() is { IsActiveAndEnabled: true } p ? p : null;
        steps.Until(() => Popup() is not null, "no message about the missing pictures");
        host.RunFrames(20);
        host.CaptureNextFrame(Artifacts.PathOf("gallery-no-pages.png"));
        host.RunFrame();

        // Retry starts over in a fresh gallery, finds nothing again and says so there.
        var first = Popup()!;
        steps.Click(first.RetryButton!);
        steps.Until(() => Popup() is { } again && again != first, "Retry did not try again");
        host.RunFrames(10);
        Assert.Single(EngineObject.FindObjectsOfType<NoInternetPopupBehaviour>(), p => p.IsActiveAndEnabled);

        // Escape closes the message, not the app, and leaves the gallery on My Artworks with its photo card.
        steps.Key(KeyCode.Escape);
        steps.Until(() => Popup() is null, "Escape did not close the message");
        Assert.False(AppInfo.IsQuitting, "Escape on the message quit the app");
        var grid = EngineObject.FindObjectOfType<GridBuilder>()!;
        Assert.Equal(Book.SPECIAL_ALIAS_MY_IMAGES, grid.ActiveBookAlias);
        var card = EngineObject.FindObjectOfType<NewFromPhotoCard>();
        Assert.True(card is { IsActiveAndEnabled: true }, "no New from photo card");
        host.RunFrames(10);
        host.CaptureNextFrame(Artifacts.PathOf("gallery-no-pages-closed.png"));
        host.RunFrame();
    }
}
