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
            using var host = new WindowHost(new HostOptions { Width = 1280, Height = 800, Audio = false });
            string bad = data.File("notes.png"), photo = data.File("Sunny lake.jpg");
            File.WriteAllText(bad, "not a photo");
            File.WriteAllBytes(photo, TestPhotos.Jpeg("landscape", 800, 600));
            GameFeature.UserProperties.TermsOfUseAccepted = true;
            SceneRegistry.RegisterAll();
            host.LoadScene(MenuScene.GALLERY);
            host.RunFrames(2);
            var importer = EngineObject.FindObjectOfType<PhotoDropImporter>()!;

            host.Drop(bad);
            host.Play();
            bool told = host.RunUntil(() => Toast.Current?.Message.StartsWith("notes.png: not a PNG or JPEG", StringComparison.Ordinal) == true, 600);
            Assert.True(told, $"toast: {Toast.Current?.Message}, queued {Toast.QueuedCount}");
            Assert.False(Directory.Exists(ArtworkStore.Folder));

            host.Drop(photo);
            host.Play();
            int framesWhileMaking = 0;
            Assert.True(host.RunUntil(() =>
            {
                if (importer.Busy) framesWhileMaking++;
                return importer.LastStored is not null;
            }, 3000));
            // the gallery kept drawing while the picture was made
            Assert.True(framesWhileMaking > 1, $"{framesWhileMaking} frames while making");
            Assert.Equal("Sunny lake", importer.LastStored);

            var grid = EngineObject.FindObjectOfType<GridBuilder>()!;
            Assert.Equal(Book.SPECIAL_ALIAS_MY_IMAGES, grid.ActiveBookAlias);
            var tile = grid.DisplayedPageItems.OfType<UIPageItem>().First();
            Assert.Equal(ArtworkStore.FIRST_ID, tile.ID);
            Assert.True(host.RunUntil(() => tile.PageCover!.Sprite is not null, 600), "the artwork's preview did not arrive");
            host.RunFrames(30);
            host.CaptureNextFrame(Artifacts.PathOf("photo-drop-gallery.png"));
            host.RunFrame();
        }
        finally
        {
            Preferences.Reset();
        }
    }
}
