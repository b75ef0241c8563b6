/*
 * Checks the delete and rename buttons on the cards of imported artworks, from the click through
 * the dialog to the stored files. Both tests import a generated photo through ArtworkStore before
 * loading the menu, open the tab of the player's own images and work on its tiles. After a step
 * they compare what the card shows with what ArtworkStore reads back, so a change that reaches
 * only one of the two is caught.
 */
using Huebook.App;
using Huebook.Artworks;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.UI;
using Huebook.TestSupport;
using Huebook.UI;

namespace Huebook.Tests.UI;

public sealed class ArtworkCardTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the tests do not share a gallery
    /// or data directory; Dispose removes it.
    /// </summary>
    private readonly GalleryFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The file that holds the artwork's content. Its presence is checked apart from the store's
    /// list, since deleting has to remove both.
    /// </summary>
    private static string BundlePath(Artwork artwork) => Path.Combine(ArtworkStore.Folder, ArtworkStore.BundleName(artwork.id));

    [Fact]
    public void Delete_on_an_artwork_card_asks_and_only_Delete_removes_the_artwork_and_its_card()
    {
        fx.AddPage(1);
        fx.AddBook(10, "Zoo", 1, 1);
        string photo = Path.Combine(fx.App.DataPath, "lake.png");
        File.WriteAllBytes(photo, TestPhotos.Jpeg("landscape", 480, 360));
        var kept = ArtworkStore.Import(photo);
        // The same photo imported twice gives two artworks with ids of their own, so deleting one
        // must leave the other's file alone.
        var doomed = ArtworkStore.Import(photo);
        var grid = fx.LoadMenu();
        var steps = new HostSteps(fx.Host);

        var tab = grid.HeaderBuilder!.GalleryHeaders.Single(h => h.Book!.Alias == Book.SPECIAL_ALIAS_MY_IMAGES);
        fx.Click(tab);
        fx.Host.RunFrames(5);
        var tiles = GalleryFixture.PageTiles(grid).ToList();
        // The later import comes first on the tab, which makes tiles[0] the one to delete.
        Assert.Equal(new[] { doomed.id, kept.id }, tiles.Select(t => t.ID));
        Assert.All(tiles, t => Assert.True(t.DeleteButton!.SceneObject.ActiveInHierarchy));
        Assert.Equal(new[] { doomed.name, kept.name }, tiles.Select(t => t.TitleText!.Value));
        var tile = tiles[0];

        var dialog = ArtworkDeleteDialog.Current!;
        // each way of not deleting keeps the artwork
        Action<ArtworkDeleteDialog>[] cancels =
        [
            _ => steps.Key(KeyCode.Escape),
            d => fx.Click(d.CloseButton!),
        ];
        // The dialog is opened afresh for Escape and for its close button; after either one the
        // bundle and both entries in the store must still be there.
        foreach (var cancel in cancels)
        {
            fx.Click(tile.DeleteButton!);
            Assert.True(dialog.IsShown);
            cancel(dialog);
            Assert.False(dialog.IsShown);
            Assert.True(File.Exists(BundlePath(doomed)));
            Assert.Equal(2, ArtworkStore.Read().artworks.Count);
        }

        fx.Click(tile.DeleteButton!);
        fx.Click(dialog.ConfirmButton!);
        fx.Host.RunFrames(3);
        Assert.False(dialog.IsShown);
        // A confirmed delete has to reach four places: the bundle file, the store's list, the
        // tiles and Library.Pages. The other artwork stays in the first three.
        Assert.False(File.Exists(BundlePath(doomed)));
        Assert.True(File.Exists(BundlePath(kept)));
        Assert.Equal(new[] { kept.id }, ArtworkStore.Read().artworks.Select(a => a.id));
        Assert.Equal(new[] { kept.id }, GalleryFixture.PageTiles(grid).Select(t => t.ID));
        Assert.Null(Library.Pages.Get(doomed.id));

        // the gallery goes on: another book shows its pages, without the button
        fx.Click(grid.HeaderBuilder!.GalleryHeaders.Single(h => h.Book!.Alias == "Zoo"));
        fx.Host.RunFrames(5);
        var zoo = Assert.Single(GalleryFixture.PageTiles(grid));
        Assert.Equal(1u, zoo.ID);
        // Holds for a tile without a delete button as well as for one whose button is hidden.
        Assert.False(zoo.DeleteButton is { } b && b.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Rename_on_an_artwork_card_stores_the_typed_name_refuses_a_blank_one_and_the_name_outlives_a_restart()
    {
        string photo = Path.Combine(fx.App.DataPath, "lake.png");
        File.WriteAllBytes(photo, TestPhotos.Jpeg("landscape", 480, 360));
        var artwork = ArtworkStore.Import(photo);
        var grid = fx.LoadMenu();
        var steps = new HostSteps(fx.Host);
        fx.Click(grid.HeaderBuilder!.GalleryHeaders.Single(h => h.Book!.Alias == Book.SPECIAL_ALIAS_MY_IMAGES));
        fx.Host.RunFrames(5);
        var tile = Assert.Single(GalleryFixture.PageTiles(grid));
        var dialog = ArtworkRenameDialog.Current!;
        var field = dialog.Field!;

        // Escape, Cancel and the card's own blank area keep the name
        fx.Click(tile.RenameButton!);
        Assert.True(dialog.IsShown);
        Assert.Equal("lake", field.Value);
        Assert.True(field.IsFocused);
        // The dialog opens with the current name focused and wholly selected, 4 being the length
        // of \"lake\", so typing replaces the name without clearing it first.
        Assert.Equal((0, 4), field.Selection);
        steps.Type("Pond");
        steps.Key(KeyCode.Escape);
        Assert.False(dialog.IsShown);
        fx.Click(tile.RenameButton!);
        // Clicks 50 units off the centre of the box around the field, on a spot with no control.
        // The dialog must not take this for a click outside and close.
        steps.Click(RectTransformUtility.WorldRect((RectTransform)dialog.Field!.Transform.Parent!).Center + new System.Numerics.Vector2(0, -50));
        Assert.True(dialog.IsShown);
        fx.Click(dialog.CloseButton!);
        Assert.False(dialog.IsShown);
        Assert.Equal("lake", ArtworkStore.NameOf(tile.Page!));

        // a blank name is refused with a line and the dialog stays
        fx.Click(tile.RenameButton!);
        // The spaces replace the selected name, so the field holds nothing but blanks when Return
        // asks to save.
        steps.Type("   ");
        steps.Key(KeyCode.Return);
        Assert.True(dialog.IsShown);
        Assert.True(dialog.Message!.Enabled);
        Assert.Equal(ArtworkRenameDialog.EMPTY_NAME_MESSAGE, dialog.Message.Value);
        Assert.Equal("lake", ArtworkStore.Read().artworks.Single().name);

        // Selecting everything first lets the new name replace the refused blanks. Typing must
        // also take the message away.
        steps.Chord(KeyCode.LeftControl, KeyCode.A);
        steps.Type("Évening lake ");
        Assert.False(dialog.Message.Enabled);
        fx.Click(dialog.SaveButton!);
        Assert.False(dialog.IsShown);
        // The typed trailing space is dropped and the accented letter is kept, on the card as well
        // as in the store.
        Assert.Equal("Évening lake", tile.TitleText!.Value);
        Assert.Equal("Évening lake", ArtworkStore.Read().artworks.Single().name);

        fx.App.Restart();
        // Set again for the new host, so that the welcome dialog does not stand in front of the
        // gallery.
        GameFeature.UserProperties.TermsOfUseAccepted = true;
        // The tiles and the grid from before belong to the disposed host, so the menu is loaded
        // and searched anew. The name can now only come from the files.
        grid = fx.LoadMenu();
        fx.Click(grid.HeaderBuilder!.GalleryHeaders.Single(h => h.Book!.Alias == Book.SPECIAL_ALIAS_MY_IMAGES));
        fx.Host.RunFrames(5);
        var again = Assert.Single(GalleryFixture.PageTiles(grid));
        Assert.Equal(artwork.id, again.ID);
        Assert.Equal("Évening lake", again.TitleText!.Value);
    }
}
