/*
 * Renames an imported artwork with real clicks and keys, then searches for it by the new name. The
 * path leads from the My Artworks tab through the card's rename button to the dialog, and from
 * there to the search field. Text goes to whatever has the focus, so the order of clicks, typing
 * and key presses matters. Three screenshots are saved along the way.
 */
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

public sealed class ArtworkRenameWindowTests
{
    [Fact]
    public void A_name_typed_into_the_rename_dialog_in_the_window_becomes_the_cards_title_and_a_search_finds_it()
    {
        using var data = new TempDirectory("huebook-rename-");
        using var app = new GalleryWindow(data, before: () =>
        {
            string photo = data.File("IMG_2041.jpg");
            File.WriteAllBytes(photo, TestPhotos.Jpeg("cat", 800, 600));
            ArtworkStore.Import(photo);
        });
        var (host, steps) = (app.Host, app.Steps);
        steps.Until(() => EngineObject.FindObjectOfType<GridBuilder>() is not null, "no gallery");
        var grid = EngineObject.FindObjectOfType<GridBuilder>()!;
        steps.Until(() => grid.HeaderBuilder!.GalleryHeaders.Count > 0, "no tabs");
        var tab = grid.HeaderBuilder!.GalleryHeaders.Single(h => h.Book!.Alias == Book.SPECIAL_ALIAS_MY_IMAGES);
        // Clicked only when off, so that a tab already selected is left as it is.
        if (!tab.ToggleButton!.IsOn) steps.Click(tab.ToggleButton);
        steps.Until(() => grid.DisplayedPageItems.OfType<UIPageItem>().Count() == 1, "My Artworks shows no card");
        var tile = grid.DisplayedPageItems.OfType<UIPageItem>().Single();
        steps.Until(() => tile.PageCover!.Sprite is not null, "the artwork's preview did not arrive");

        steps.Click(tile.RenameButton!);
        var dialog = ArtworkRenameDialog.Current!;
        Assert.True(dialog.IsShown);
        // The dialog opens with the whole old name selected, the file name without its extension:
        // 0 to 8. Typing therefore replaces it and does not add to it.
        Assert.Equal((0, "IMG_2041".Length), dialog.Field!.Selection);
        host.RunFrames(5);
        host.CaptureNextFrame(Artifacts.PathOf("artwork-rename-selected.png"));
        host.RunFrame();
        steps.Type("Tabby in the sun");
        host.RunFrames(5);
        host.CaptureNextFrame(Artifacts.PathOf("artwork-rename-dialog.png"));
        host.RunFrame();
        steps.Key(KeyCode.Return);
        Assert.False(dialog.IsShown);
        // The same tile object as before shows the new title, so the card is updated in place.
        Assert.Equal("Tabby in the sun", tile.TitleText!.Value);

        steps.Chord(KeyCode.LeftControl, KeyCode.F);
        // Lower case on purpose: the search must find "Tabby" regardless of case.
        steps.Type("tabby");
        steps.Until(() => grid.DisplayedPageItems.OfType<UIPageItem>().Select(t => t.TitleText!.Value).SequenceEqual(["Tabby in the sun"]),
            "the new name was not found");
        host.RunFrames(20);
        host.CaptureNextFrame(Artifacts.PathOf("artwork-rename-searched.png"));
        host.RunFrame();
    }
}
