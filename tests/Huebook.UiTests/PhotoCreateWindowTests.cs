/*
 * Walks the gallery window through making an artwork from a photo, once from a dropped file and
 * once from the app's own file browser. Both tests get their window from Gallery, which stores one
 * earlier artwork first, and then act by clicks and keys on the one PhotoCreateScreen. A drop is
 * followed by Play before the test waits for its result. Previews and pictures are made over
 * several frames, so the tests poll for a state and compare the preview shown with the settings it
 * was made from. The browser test also changes process-wide environment variables and puts them
 * back at the end.
 */
using Huebook.App;
using Huebook.Artworks;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Input;
using Huebook.Engine.UI;
using Huebook.Pictures.Photo;
using Huebook.Scenes;
using Huebook.TestSupport;
using Huebook.UI;

namespace Huebook.UiTests;

public sealed class PhotoCreateWindowTests
{
    [Fact]
    public void A_dropped_photo_opens_the_create_screen_whose_preview_follows_the_controls_and_Create_makes_the_first_artwork()
    {
        // The three are disposed in reverse order, so the window closes before the folders it
        // works on are deleted.
        using var data = new TempDirectory("huebook-create-");
        using var photos = new TempDirectory("huebook-photos-");
        using var app = Gallery(data, 1280, 800, out var anna);
        var (host, steps) = (app.Host, app.Steps);
        // The bad file has a photo's extension but holds text, so only a check of its content can
        // turn it down.
        string bad = photos.File("notes.png"), photo = photos.File("Sunny lake.jpg");
        File.WriteAllText(bad, "not a photo");
        File.WriteAllBytes(photo, TestPhotos.Jpeg("landscape", 800, 600));
        var screen = PhotoCreateScreen.Current!;

        // a file that is no photo says why on the screen, and Create stays off
        host.Drop(bad);
        host.Play();
        steps.Until(() => screen.IsShown && screen.Message.StartsWith("notes.png: not a PNG or JPEG", StringComparison.Ordinal), $"no message for a bad file: \"{screen.Message}\"", 600);
        Assert.False(screen.CreateButton!.Interactable);
        // the controls still answer, but nothing is made of no photo
        steps.Click(screen.MoreColors!);
        // Thirty frames give a preview started by the click time to show itself before IsWorking
        // is checked.
        host.RunFrames(30);
        Assert.False(screen.IsWorking);
        steps.Key(KeyCode.Escape);
        steps.Until(() => !screen.IsShown, "Escape did not close the screen", 60);

        host.Drop(photo);
        host.Play();
        steps.Until(() => screen.IsShown && screen.Shown is not null && !screen.IsWorking, "no preview came", 3000);
        Assert.Equal(photo, screen.PhotoPath);
        // The palette may come out up to four colours smaller than asked for. The loop below
        // clicks once per colour above 12: from a start of 24, i runs from 24 down to 13, which is
        // twelve clicks.
        int start = screen.Options.Colors, before = screen.Shown!.PaletteSize;
        Assert.InRange(before, start - 4, start);

        // several quick changes make one preview, of the latest settings
        for (int i = start; i > 12; i--) steps.Click(screen.FewerColors!);
        int frames = 0;
        steps.Until(() =>
        {
            frames++;
            // The old preview stays in Shown until the new one is ready, so the colour count it
            // was made with is checked as well as IsWorking.
            return screen.Shown!.Options.Colors == 12 && !screen.IsWorking;
        }, "the preview did not follow the colour count", 3000);
        // The counter rises with each poll of the condition, so more than two polls show that
        // frames went on while the preview was made.
        Assert.True(frames > 2, $"{frames} frames while the preview was made");
        Assert.InRange(screen.Shown!.PaletteSize, 9, 12);
        Assert.True(screen.Shown.PaletteSize < before);
        // X of the CieLab value is the lightness. The list equals its own sorted copy only if the
        // palette runs from dark to light, which is checked before a colour of the user's own goes
        // in front.
        var lightness = screen.Shown.Picture.Model.Palette.Select(c => Huebook.Pictures.Photo.CieLab.FromRgb(c.R, c.G, c.B).X).ToList();
        Assert.Equal(lightness.Order(), lightness);

        // my colours: added with the picker, numbered first
        steps.Click(screen.AddColor!);
        steps.Until(() => screen.PickerRoot!.ActiveSelf && screen.Picker!.IsActiveAndEnabled, "the colour picker did not open", 60);
        host.RunFrames(3);
        steps.Click(HostSteps.CentreOf(screen.Picker!) + new System.Numerics.Vector2(0, 8));
        // The colour is read back from the picker, so the test does not depend on which colour
        // lies under the click. The cast to bytes makes it comparable with palette entries.
        var chosen = (Color32)screen.Picker!.Color;
        steps.Click(screen.PickerAdd!);
        Assert.Equal([chosen], screen.Options.MyColors);
        // Options takes the colour at once, but the preview follows later, so the wait looks at
        // the options of the preview shown.
        steps.Until(() => screen.Shown!.Options.MyColors.Count == 1 && !screen.IsWorking, "no preview with my colour", 3000);
        Assert.Equal(chosen, screen.Shown!.Picture.Model.Palette[0]);
        host.RunFrames(10);
        host.CaptureNextFrame(Artifacts.PathOf("photo-create-1280x800.png"));
        // CaptureNextFrame only asks for the picture; this frame is the one that gets saved,
        // before the next click changes the screen.
        host.RunFrame();
        steps.Click(screen.ColouredToggle!);
        host.RunFrames(5);
        host.CaptureNextFrame(Artifacts.PathOf("photo-create-coloured-1280x800.png"));
        host.RunFrame();
        steps.Click(screen.MyColorsRow!.Find("My Colour 1")!.Find("Remove")!);
        Assert.Empty(screen.Options.MyColors);
        steps.Until(() => screen.Shown!.Options.MyColors.Count == 0 && !screen.IsWorking, "no preview without my colour", 3000);
        Assert.DoesNotContain(chosen, screen.Shown!.Picture.Model.Palette);

        // Cancel while the picture is made (the settings changed since the preview) writes nothing
        var files = Snapshot(data.Path);
        steps.Click(screen.MoreColors!);
        steps.Click(screen.CreateButton!);
        // Checked with no wait in between: making has to begin within the click, or there would be
        // nothing to cancel on the next line.
        Assert.True(screen.IsMaking);
        steps.Click(screen.MakingCancel!);
        Assert.False(screen.IsMaking);
        // A cancelled job that still ran on would have these 120 frames to write its files before
        // the folder is compared.
        host.RunFrames(120);
        Assert.True(screen.IsShown);
        // The first cancel stops only the making and leaves the screen open; this second button
        // closes the screen.
        steps.Click(screen.CancelButton!);
        Assert.False(screen.IsShown);
        host.RunFrames(30);
        Assert.Equal(files, Snapshot(data.Path));
        Assert.Equal([anna.id], ArtworkStore.Read().artworks.Select(a => a.id));

        // Create: progress, then the artwork first in My Artworks, and it opens
        host.Drop(photo);
        host.Play();
        steps.Until(() => screen.Shown is not null && !screen.IsWorking, "no preview came the second time", 3000);
        steps.Click(screen.MoreColors!);
        steps.Click(screen.CreateButton!);
        Assert.True(screen.IsMaking);
        float seen = 0f;
        steps.Until(() =>
        {
            // The highest fraction is kept, because the last poll may come when the progress is no
            // longer reported.
            seen = Math.Max(seen, screen.MakingFraction);
            return screen.LastCreated is not null;
        }, "the picture was not made", 3000);
        Assert.True(seen > 0f, "no progress was shown");
        // The order matters here: the new artwork has to stand before the earlier one.
        Assert.Equal([screen.LastCreated!.id, anna.id], ArtworkStore.Read().artworks.Select(a => a.id));
        Assert.Equal("Sunny lake", screen.LastCreated.name);
        steps.Until(() => AbstractColoringView.Active is ColoringView { IsLoaded: true }, "the new artwork did not open");
        Assert.Equal((int)screen.LastCreated.id, GameManager.Instance!.SelectedPageId);
    }

    [Fact]
    public void Without_a_desktop_chooser_the_app_browser_lists_photos_goes_into_folders_and_gives_the_chosen_one_to_the_create_screen()
    {
        using var data = new TempDirectory("huebook-browse-");
        using var home = new TempDirectory("huebook-home-");
        // "Gone" exists only so that it gets listed; it is deleted later while its row is still on
        // screen.
        string pictures = home.Folder("Pictures"), sub = home.Folder("Pictures/Holiday"), gone = home.Folder("Pictures/Gone");
        home.Folder("Pictures/.cache");
        File.WriteAllBytes(Path.Combine(pictures, "Cat.PNG"), TestPhotos.Png("cat", 320, 240));
        File.WriteAllText(Path.Combine(pictures, "broken.jpg"), "not a photo");
        File.WriteAllBytes(Path.Combine(pictures, ".hidden.png"), TestPhotos.Png("cat", 64, 48));
        File.WriteAllText(Path.Combine(pictures, "notes.txt"), "text");
        File.WriteAllBytes(Path.Combine(sub, "Beach.jpg"), TestPhotos.Jpeg("landscape", 640, 480));
        // A variable that is not set is saved as null, and setting null removes it again, so the
        // restore also brings back "not set".
        var saved = new[] { "DBUS_SESSION_BUS_ADDRESS", "PATH", "HOME", "XDG_CONFIG_HOME" }.ToDictionary(v => v, Environment.GetEnvironmentVariable);
        // no session bus and no dialog programs, whatever the machine has: nothing may open and wait for a user
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", null);
        Environment.SetEnvironmentVariable("PATH", home.Folder("no-programs"));
        // The browser is expected to start in Pictures under this home, and the configuration path
        // lies in it too, so the machine's own folders play no part.
        Environment.SetEnvironmentVariable("HOME", home.Path);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", home.File("config"));
        try
        {
            // Declared inside the try so that the window is closed before the finally block
            // restores the environment.
            using var app = Gallery(data, 800, 900, out _);
            var (host, steps) = (app.Host, app.Steps);
            var grid = EngineObject.FindObjectOfType<GridBuilder>()!;
            grid.UpdatePages(Library.Books.MyImages);
            host.RunFrames(2);
            var card = EngineObject.FindObjectOfType<NewFromPhotoCard>()!;
            // The browser is still hidden at this point, so the search has to include inactive
            // objects.
            var browser = EngineObject.FindObjectOfType<PhotoFileBrowser>(includeInactive: true)!;
            steps.Until(() => card.Button is not null, "no New from photo card", 300);
            steps.Click(card.Button!);
            steps.Until(() => browser.IsShown, "the app's browser did not open", 1200);
            Assert.Equal(pictures, browser.Folder);
            // Folders come first, then files, ignoring case: by character code "Cat.PNG" would
            // precede "broken.jpg". Dot names and notes.txt are left out, while broken.jpg is
            // listed because only its name is looked at.
            Assert.Equal(["Gone", "Holiday", "broken.jpg", "Cat.PNG"], browser.Entries.Select(Path.GetFileName));

            // Deleting the folder after it was listed leaves a row that leads nowhere; opening it
            // must give a message and keep the browser where it is.
            Directory.Delete(gone);
            DoubleClick(steps, browser.Rows[0]);
            Assert.Equal(pictures, browser.Folder);
            Assert.Contains("cannot be opened", browser.MessageText, StringComparison.Ordinal);


            // Row 1 is still "Holiday", since the failed opening left the list as it was.
            DoubleClick(steps, browser.Rows[1]);
            Assert.Equal(sub, browser.Folder);
            Assert.Equal(["Beach.jpg"], browser.Entries.Select(Path.GetFileName));
            steps.Click(browser.UpButton!);
            Assert.Equal(pictures, browser.Folder);

            // a bad file reaches the create screen, which says what is wrong with it
            var screen = PhotoCreateScreen.Current!;
            // One click only selects the row; Return then opens it, the other way besides a double
            // click.
            steps.Click(browser.Rows.Single(r => r.Path.EndsWith("broken.jpg", StringComparison.Ordinal)));
            steps.Key(KeyCode.Return);
            steps.Until(() => screen.IsShown && screen.Message.StartsWith("broken.jpg:", StringComparison.Ordinal), $"no message for the broken file: \"{screen.Message}\" shown {screen.IsShown} working {screen.IsWorking} preview {screen.Shown is not null} browser {browser.IsShown} selected {string.Join(",", browser.Rows.Select(r => r.IsSelected))}", 600);
            Assert.False(browser.IsShown);
            steps.Click(screen.CancelButton!);

            card = EngineObject.FindObjectOfType<NewFromPhotoCard>()!;
            steps.Click(card.Button!);
            steps.Until(() => browser.IsShown, "the browser did not open again", 1200);
            DoubleClick(steps, browser.Rows.Single(r => r.Path == sub));
            // Single also checks that the folder shows exactly one row.
            DoubleClick(steps, browser.Rows.Single());
            steps.Until(() => screen.IsShown && screen.Shown is not null && !screen.IsWorking, "no preview of the chosen photo", 3000);
            // the count stops at 40
            for (int i = 0; i < 17; i++) steps.Click(screen.MoreColors!);
            // Clicks after the limit is reached change nothing, so 17 are enough from any start
            // between 23 and 40.
            Assert.Equal(PhotoImportOptions.MAX_COLORS, screen.Options.Colors);
            Assert.False(screen.MoreColors!.Interactable);
            steps.Until(() => screen.Shown!.Options.Colors == 40 && !screen.IsWorking, "no preview at 40 colours", 3000);
            Assert.Equal(Path.Combine(sub, "Beach.jpg"), screen.PhotoPath);
            host.RunFrames(10);
            host.CaptureNextFrame(Artifacts.PathOf("photo-create-800x900.png"));
            host.RunFrame();
            steps.Key(KeyCode.Escape);
            steps.Until(() => !screen.IsShown, "Escape did not leave the create screen", 60);
            // Escape must be used up by the create screen and not also count as a wish to quit the
            // app.
            Assert.False(host.QuitRequested);
        }
        finally
        {
            foreach (var (name, value) in saved) Environment.SetEnvironmentVariable(name, value);
        }
    }

    private static void DoubleClick(HostSteps steps, Component row)
    {
        steps.Click(row);
        steps.Click(row);
    }

    /// <summary>
    /// Maps each file's relative path to the hash of its bytes, so added, removed, renamed and
    /// changed files all make two snapshots differ. Sorting by ordinal path makes the order
    /// independent of how the folder is enumerated.
    /// </summary>
    private static SortedDictionary<string, string> Snapshot(string folder) => new(
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(
            f => Path.GetRelativePath(folder, f),
            f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))),
        StringComparer.Ordinal);

    /// <summary>The gallery in a window, with one artwork made before (a gallery without any page would cover itself with the "No connection" dialog).</summary>
    private static GalleryWindow Gallery(TempDirectory data, int width, int height, out Artwork earlier)
    {
        // A lambda cannot capture an out parameter, so the artwork goes through this local. The
        // callback must have run by the time the constructor returns, as made is read right after
        // it.
        Artwork? made = null;
        var app = new GalleryWindow(data, width, height, before: () =>
        {
            // The source photo is deleted when the callback ends, so the import has to be finished
            // by then.
            using var folder = new TempDirectory("huebook-earlier-");
            string anna = folder.File("Anna.png");
            File.WriteAllBytes(anna, TestPhotos.Png("portrait", 320, 240));
            made = ArtworkStore.Import(anna);
        });
        earlier = made!;
        return app;
    }
}
