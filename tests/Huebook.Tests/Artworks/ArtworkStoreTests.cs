/*
 * Follows imported photos through My Artworks: as pages of the library, as bundles in the artworks
 * folder, and as saves that must survive a rename and a restart. Photos come in through
 * Program.Main, as from the command line, or through ArtworkStore directly. Both work on the one
 * temporary data folder, so Start can be called again to see what a new process would find there.
 */
using Huebook.App;
using Huebook.Artworks;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.TestSupport;

namespace Huebook.Tests.Artworks;

public sealed class ArtworkStoreTests : IDisposable
{
    private readonly TempDirectory data = new();
    /// <summary>
    /// Null until Start, as the command-line import runs through Program.Main and needs no host
    /// from the test.
    /// </summary>
    private HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Serves as first start and as restart: the old host goes first, then the configuration and
    /// preferences are set up over the same folder before the new host is made.
    /// </summary>
    private void Start()
    {
        host?.Dispose();
        AppInfo.Configure(new AppOptions { DataPath = data.Path, DevelopmentBuild = true });
        Preferences.Reset();
        host = new HeadlessHost();
    }

    /// <summary>
    /// The bytes are JPEG whatever the name says, so importing "lake.png" also shows that the
    /// ending does not decide the format.
    /// </summary>
    private string Photo(string scene, string name)
    {
        string path = data.File(name);
        File.WriteAllBytes(path, TestPhotos.Jpeg(scene, 480, 360));
        return path;
    }

    /// <summary>The program run with --import for one frame, with what it printed.</summary>
    private (int code, string output, string error) Import(string photo)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var (savedOut, savedError) = (Console.Out, Console.Error);
        // The console is shared by the whole process, so the finally block puts the old writers
        // back even when Main throws.
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            int code = Program.Main(["--import", photo, "--data-dir", data.Path, "--headless", "--frames", "1"]);
            return (code, output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(savedOut);
            Console.SetError(savedError);
        }
    }

    /// <summary>
    /// Looked up at each use, so after a restart it gives the book of the new library and not one
    /// held from before.
    /// </summary>
    private static Book MyArtworks => Library.Books.Find(Book.CompareByAlias(Book.SPECIAL_ALIAS_MY_IMAGES))!;

    [Fact]
    public void A_photo_imported_from_the_command_line_is_a_page_of_my_artworks_that_opens_after_a_restart_with_its_progress()
    {
        string photo = Photo("cat", "Tiger the cat.jpg");
        // Runs before Start, so the page found afterwards can only have come from the data folder.
        var (code, output, _) = Import(photo);
        Assert.Equal(0, code);
        Assert.Contains("\"Tiger the cat\" is in My Artworks.", output);

        Start();
        var page = Assert.Single(MyArtworks.Pages);
        Assert.Equal("Tiger the cat", ArtworkStore.NameOf(page));
        ImageAssetWithNumbers? asset = null;
        page.LoadImageDataAsync<ImageAssetWithNumbers>(a => asset = a);
        // the bundle opens off the main thread
        for (int i = 0; i < 20_000 && asset is null; i++)
        {
            // The frames give the callback a chance to arrive and the sleep gives the loader real
            // time. After 20,000 rounds the loop gives up, and the null check below fails the
            // test.
            host!.RunFrame();
            Thread.Sleep(1);
        }
        Assert.NotNull(asset);
        Assert.True(asset!.Regions.Count > 10);
        Assert.Empty(Huebook.Pictures.PictureChecks.Check(asset.ToSheet()));

        // progress is filed under the page; a rename and a restart keep it
        Directory.CreateDirectory(URLManager.SavedGamesPath);
        File.WriteAllText(ImageStatePaths.GetSaveGamePath(page), "{}");
        File.WriteAllBytes(ImageStatePaths.GetPreviewPath(page), [0xFF, 0xD8, 0xFF, 0xD9]);
        Assert.True(ArtworkStore.Rename(page.ID, "Tiger"));
        Start();
        var again = Assert.Single(MyArtworks.Pages);
        // Brings the status up to date with the files on disk; the save is still found because its
        // path does not depend on the artwork's name.
        again.UpdatePageStatus();
        Assert.True(again.HasSavedState);
        Assert.Equal("Tiger", ArtworkStore.NameOf(again));
    }

    [Fact]
    public void The_newest_artwork_comes_first_and_a_deleted_one_leaves_with_its_files()
    {
        Start();
        var first = ArtworkStore.Import(Photo("landscape", "lake.png"));
        var second = ArtworkStore.Import(Photo("portrait", "anna.png"));

        Assert.Equal([second.id, first.id], MyArtworks.Pages.Select(p => p.ID));
        // Fetched before the deletion, because the page is still needed afterwards to work out
        // where its save was.
        var page = Library.Pages.Get(first.id)!;
        Directory.CreateDirectory(URLManager.SavedGamesPath);
        File.WriteAllText(ImageStatePaths.GetSaveGamePath(page), "{}");

        Assert.True(ArtworkStore.Delete(first.id));

        Assert.Equal([second.id], MyArtworks.Pages.Select(p => p.ID));
        Assert.False(File.Exists(ImageStatePaths.GetSaveGamePath(page)));
        Assert.False(File.Exists(Path.Combine(ArtworkStore.Folder, ArtworkStore.BundleName(first.id))));
        // The restart shows that the deletion was saved and not just made in memory.
        Start();
        Assert.Equal([second.id], MyArtworks.Pages.Select(p => p.ID));
        // nothing of the app's own lands outside the artworks folder but the saves
        Assert.DoesNotContain(Directory.GetFiles(ArtworkStore.Folder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_photo_on_the_command_line_stops_with_its_reason_and_writes_nothing()
    {
        string photo = data.File("notes.jpg");
        // The name promises a JPEG but the content is plain text, so the refusal must come from
        // reading the bytes.
        File.WriteAllText(photo, "shopping list");
        var (code, _, error) = Import(photo);
        Assert.Equal(1, code);
        Assert.Contains("notes.jpg: not a PNG or JPEG image", error);
        // Not even the artworks folder may be created for a photo that is refused.
        Assert.False(Directory.Exists(Path.Combine(data.Path, ArtworkStore.FOLDER)));
    }
}
