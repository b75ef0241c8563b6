/*
 * Drops files onto the gallery window and checks what PhotoDropImporter does with them: a bad file
 * gives a toast and stores nothing, a photo becomes an artwork while frames go on. The data path
 * is set first, because preferences, the artwork store and the window all work from process-wide
 * state. Afterwards the test clicks the card for a new photo with every desktop chooser out of
 * reach. Preferences are reset before and after, so that nothing carries over to other tests.
 */
using Huebook.App;
using Huebook.Artworks;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.UI;
using Huebook.Scenes;
using Huebook.TestSupport;
using Huebook.UI;

namespace Huebook.UiTests;

public sealed class PhotoDropWindowTests
{
    [Fact]
    public void A_photo_dropped_onto_the_gallery_is_made_in_the_background_and_shown_first_in_my_artworks()
    {
        using var data = new TempDirectory("huebook-drop-");
        AppInfo.Configure(new AppOptions { DataPath = data.Path, StreamingAssetsPath = data.Folder("streaming"), DevelopmentBuild = true });
        Preferences.Reset();
        try
        {
            // Opened inside the try, so the window is gone before the finally block resets the
            // preferences.
            using var host = new WindowHost(new HostOptions { Width = 1280, Height = 800, Audio = false });
            string bad = data.File("notes.png"), photo = data.File("Sunny lake.jpg");
            File.WriteAllText(bad, "not a photo");
            File.WriteAllBytes(photo, TestPhotos.Jpeg("landscape", 800, 600));
            GameFeature.UserProperties.TermsOfUseAccepted = true;
            // an artwork from before: a gallery without any page would cover itself with the "No connection" dialog
            string earlier = data.File("Anna.png");
            File.WriteAllBytes(earlier, TestPhotos.Png("portrait", 320, 240));
            // The import needs the data path configured above, and has to come before the gallery
            // loads to count as a page.
            var anna = ArtworkStore.Import(earlier);
            SceneRegistry.RegisterAll();
            host.LoadScene(MenuScene.GALLERY);
            host.RunFrames(2);
            var importer = EngineObject.FindObjectOfType<PhotoDropImporter>()!;

            host.Drop(bad);
            host.Play();
            // With no toast the expression is null, not false; the comparison with true turns both
            // into "keep waiting".
            bool told = host.RunUntil(() => Toast.Current?.Message.StartsWith("notes.png: not a PNG or JPEG", StringComparison.Ordinal) == true, 600);
            Assert.True(told, $"toast: {Toast.Current?.Message}, queued {Toast.QueuedCount}");
            // The one artwork is the earlier import, so the bad file added nothing.
            Assert.Single(ArtworkStore.Read().artworks);

            host.Drop(photo);
            host.Play();
            // the new import's status takes the place of the earlier one's error
            Assert.True(host.RunUntil(() => Toast.Current?.Message == "Making a picture from \"Sunny lake.jpg\"...", 10), $"toast: {Toast.Current?.Message}");
            int framesWhileMaking = 0;
            Assert.True(host.RunUntil(() =>
            {
                // Counts the polls during which the importer is busy; had the work blocked the
                // loop, there would be hardly any.
                if (importer.Busy) framesWhileMaking++;
                return importer.LastStored is not null;
            }, 3000));
            // the gallery kept drawing while the picture was made
            Assert.True(framesWhileMaking > 1, $"{framesWhileMaking} frames while making");
            Assert.Equal("Sunny lake", importer.LastStored);

            var grid = EngineObject.FindObjectOfType<GridBuilder>()!;
            // The test never picks a book itself, so the import must have switched the gallery to
            // this one.
            Assert.Equal(Book.SPECIAL_ALIAS_MY_IMAGES, grid.ActiveBookAlias);
            var tiles = grid.DisplayedPageItems.OfType<UIPageItem>().ToList();
            // Newest first, with the new artwork's id one above the earlier one's. The photo card
            // is not among these tiles.
            Assert.Equal([anna.id + 1, anna.id], tiles.Select(t => t.ID));
            var tile = tiles[0];
            // The tile exists before its cover image is loaded, so the sprite needs a wait of its
            // own.
            Assert.True(host.RunUntil(() => tile.PageCover!.Sprite is not null, 600), "the artwork's preview did not arrive");
            // the book starts with the card that asks for a photo; this desktop has no chooser (no portal, zenity or kdialog)
            var card = EngineObject.FindObjectOfType<NewFromPhotoCard>()!;
            Assert.Equal(0, card.Button!.Transform.GetSiblingIndex());
            // no session bus and no dialog programs, whatever the machine has: nothing may open and wait for a user
            string? bus = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"), path = Environment.GetEnvironmentVariable("PATH");
            Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", null);
            Environment.SetEnvironmentVariable("PATH", data.Folder("no-programs"));
            try
            {
                new HostSteps(host).Click(card.Button);
                // The count rises even though no chooser could open: having none is an answer too,
                // and it must not start an import.
                Assert.True(host.RunUntil(() => importer.ChooserAnswers == 1, 1200), "the card did not ask for a file chooser");
                Assert.False(importer.Busy);
                host.RunFrames(30);
                host.CaptureNextFrame(Artifacts.PathOf("photo-drop-gallery.png"));
                host.RunFrame();
            }
            finally
            {
                Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", bus);
                Environment.SetEnvironmentVariable("PATH", path);
            }
        }
        finally
        {
            Preferences.Reset();
        }
    }
}
