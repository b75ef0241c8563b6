using System.Diagnostics;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;

namespace Huebook.Tests.Coloring;

/// <summary>The save file and preview are written on a worker: whatever reads or replaces them sees the last save.</summary>
public sealed class BackgroundSaveTests
{
    private static int[] Materials(ColoringViewFixture scene) =>
        Enumerable.Range(0, 9).Select(id => scene.Picture.GetRegion(id)!.Material).ToArray();

    [Fact]
    public void Saves_followed_at_once_by_leaving_and_reopening_restore_exactly_the_last_state_and_preview()
    {
        using var scene = new ColoringViewFixture();
        scene.Open();
        scene.Select(1);
        scene.Tap(0);
        scene.Picture.SaveImageState();
        // A newer save right behind the first: the later snapshot is the one that must land.
        scene.Select(3);
        scene.Tap(2);
        scene.Tap(5);
        var saved = Materials(scene);
        Assert.Equal([1, 0, 3, 0, 0, 3, 0, 0, 0], saved);

        // What the Back button does, with no frame between leaving and reading.
        GameManager.GoToMenuScene();
        // The gallery's thumbnail shows the last save.
        var preview = ImageStateManager.LoadPagePreview(scene.Page);
        // The 3 x 3 grid fills the preview: region 5 is the right third of the middle row.
        Color32 five = preview.GetPixel(preview.Width * 5 / 6, preview.Height / 2);
        Assert.False(Math.Abs(five.R - five.G) < 4 && Math.Abs(five.G - five.B) < 4, $"region 5 is not coloured in the preview: {five}");
        EngineObject.DestroyImmediate(preview);
        // A new session: nothing in memory, so opening the picture again reads the files at once.
        ImageStateManager.State = new SavedImageStateSimple();
        ImageStateManager.CreateOrLoad(scene.Page);
        Assert.Equal(saved, Enumerable.Range(0, 9).Select(id => ImageStateManager.State.GetRegion((uint)id).MaterialID));
        scene.Open();

        Assert.Equal(saved, Materials(scene));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_background_write_into_a_read_only_folder_is_logged_keeps_the_files_before_and_the_app_runs_on()
    {
        using var scene = new ColoringViewFixture();
        scene.Open();
        scene.Select(1);
        scene.Tap(0);
        scene.Host.SetPaused(true);
        scene.Host.SetPaused(false);
        ImageStateManager.WaitForPendingSave(scene.Page);
        string save = ImageStateManager.GetSaveGamePath(scene.Page), jpg = ImageStateManager.GetPreviewPath(scene.Page);
        byte[] saveBefore = File.ReadAllBytes(save), previewBefore = File.ReadAllBytes(jpg);

        using (ReadOnlyFolder.Make(URLManager.SavedGamesPath))
        {
            scene.Tap(3);
            scene.Host.SetPaused(true);
            scene.Host.SetPaused(false);
            ImageStateManager.WaitForPendingSave(scene.Page);

            Assert.True(scene.Logged("could not be written; the files before are kept"));
            Assert.Equal(saveBefore, File.ReadAllBytes(save));
            Assert.Equal(previewBefore, File.ReadAllBytes(jpg));
            Assert.Empty(Directory.GetFiles(URLManager.SavedGamesPath, "*.tmp"));
            scene.Tap(6);
            Assert.Equal(1, scene.Picture.GetRegion(6)!.Material);
        }

        // Once the folder takes writes again the next save holds all of it.
        scene.Host.SetPaused(true);
        ImageStateManager.WaitForPendingSave(scene.Page);
        Assert.True(ImageStateManager.TryRead(File.ReadAllBytes(save), out var written, out _));
        Assert.Equal([1, 0, 0, 1, 0, 0, 1, 0, 0], written!.regions);
    }

    /// <summary>
    /// A folder nothing can be created in. Permissions do not stop a privileged process, so there the folder
    /// is made immutable as well.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private sealed class ReadOnlyFolder : IDisposable
    {
        private readonly string path;
        private readonly UnixFileMode mode;
        private bool immutable;

        private ReadOnlyFolder(string path)
        {
            this.path = path;
            mode = File.GetUnixFileMode(path);
        }

        public static ReadOnlyFolder Make(string path)
        {
            var folder = new ReadOnlyFolder(path);
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
            if (CanWrite(path))
            {
                folder.immutable = Chattr("+i", path);
                Assert.True(folder.immutable && !CanWrite(path), $"no way to make \"{path}\" read-only on this machine");
            }
            return folder;
        }

        public void Dispose()
        {
            if (immutable) Chattr("-i", path);
            File.SetUnixFileMode(path, mode);
        }

        private static bool CanWrite(string folder)
        {
            string probe = Path.Combine(folder, ".probe");
            try
            {
                File.WriteAllText(probe, "");
                File.Delete(probe);
                return true;
            }
            catch (UnauthorizedAccessException)
            {
                return false;
            }
            catch (IOException)
            {
                return false;
            }
        }

        private static bool Chattr(string flag, string folder)
        {
            try
            {
                using var process = Process.Start(new ProcessStartInfo("chattr", [flag, folder]) { RedirectStandardError = true })!;
                process.WaitForExit();
                return process.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return false;
            }
        }
    }
}
