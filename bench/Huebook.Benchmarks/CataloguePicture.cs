using System.Numerics;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Content.Catalogue;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;
using Huebook.Scenes;

namespace Huebook.Benchmarks;

/// <summary>
/// The largest picture of the catalogue (content-src/catalogue.json), built the way the content builder builds it
/// and kept in a temporary file between benchmark processes, opened in the app's own numbered coloring scene.
/// </summary>
internal sealed class CataloguePicture : IDisposable
{
    public const uint PAGE_ID = 2_000_000;
    public const string BUNDLE = "content.benchmark";
    public const int MIN_REGIONS = 2_000;

    private readonly Page page;

    public CataloguePicture(bool window) : this(window, LargestPictureBundle())
    {
    }

    /// <summary>Opens the picture of the given bundle instead of the catalogue's largest.</summary>
    public CataloguePicture(bool window, (string alias, string path) picture, int targetFps = 0)
    {
        var (alias, bundle) = picture;
        Alias = alias;
        DataPath = Path.Combine(Path.GetTempPath(), "huebook-bench", Guid.NewGuid().ToString("N"));
        string streaming = Path.Combine(DataPath, "streaming");
        Directory.CreateDirectory(Path.Combine(streaming, URLManager.COMMON_BUNDLE_FOLDER));
        File.Copy(bundle, Path.Combine(streaming, URLManager.COMMON_BUNDLE_FOLDER, BUNDLE));

        var options = new HostOptions { Width = 1280, Height = 800, TargetFps = targetFps, Audio = false };
        Host = window ? new WindowHost(options) : new HeadlessHost(options);
        Log.ConsoleEnabled = false;
        AppInfo.Configure(new AppOptions { DataPath = DataPath, StreamingAssetsPath = streaming, DevelopmentBuild = false });
        Preferences.Reset();

        page = new Page(PAGE_ID, alias, BUNDLE, 0);
        Library.Pages.Add(page);
        GameManager.Instance!.SelectedPageId = (int)PAGE_ID;
        SceneRegistry.RegisterAll();
        // The menus are left empty: only the coloring scene is measured.
        foreach (var (menu, index) in new[] { (GameManager.MENU_SCENE_NAME_GALLERY, 1), (GameManager.MENU_SCENE_NAME_SIMPLE, 2) })
            SceneManager.Register(menu, index, _ => new SceneObject(menu + " content"));
    }

    public string Alias { get; }

    /// <summary>How long each frame of the last <see cref="Open"/> took, in milliseconds.</summary>
    public List<double> OpenFrames { get; } = new();
    public string DataPath { get; }
    public EngineHost Host { get; }

    public ColoringView? View => EngineObject.FindObjectOfType<ColoringView>();
    public ImageNumbered Picture => (ImageNumbered)View!.Picture!;
    public Camera Camera => View!.CameraRescaler!.ControllableCamera.Camera;

    /// <summary>Switches to the numbered coloring scene and runs frames until its loading screen is hidden.</summary>
    public ColoringView Open()
    {
        OpenFrames.Clear();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        SceneManager.LoadScene(GameManager.GAME_SCENE_NAME_NUMBERS);
        Host.RunFrame();
        OpenFrames.Add(watch.Elapsed.TotalMilliseconds);
        // The bundle is read on a worker thread: frames spin until it is there, as the window's loop would.
        // The view is looked up until found only: a search of every object on every frame would be timed with the open.
        ColoringView? view = null;
        for (int i = 0; i < 100_000; i++)
        {
            view ??= View;
            if (view is { IsLoaded: true }) return view;
            watch.Restart();
            Host.RunFrame();
            OpenFrames.Add(watch.Elapsed.TotalMilliseconds);
        }
        throw new InvalidOperationException($"{Alias} did not load");
    }

    /// <summary>
    /// Frames at the window's pace for some seconds, as a picture rests while it is looked at: what waits for the picture
    /// to rest (the collection after its load) happens then and not in the frames measured after.
    /// </summary>
    public void Rest(double seconds)
    {
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(seconds * System.Diagnostics.Stopwatch.Frequency);
        while (System.Diagnostics.Stopwatch.GetTimestamp() < until)
        {
            Host.RunFrame();
            Thread.Sleep(16);
        }
    }

    /// <summary>Leaves the coloring scene and forgets the saved progress, so the next open starts uncoloured.</summary>
    public void Close()
    {
        SceneManager.LoadScene(GameManager.MENU_SCENE_NAME_GALLERY);
        Host.RunFrames(2);
        ImageStatePaths.WaitForPendingSave(page);
        foreach (var file in new[] { ImageStatePaths.GetSaveGamePath(page), ImageStatePaths.GetPreviewPath(page) })
            if (File.Exists(file)) File.Delete(file);
    }

    /// <summary>
    /// Selects a colour as a click on its swatch in the palette bar does, so the picture moves its highlight to the
    /// colour's unfinished regions.
    /// </summary>
    public void SelectColour(int colour)
    {
        var palette = Huebook.Palette.PaletteBuilder.Active ?? throw new InvalidOperationException("the coloring scene has no palette bar");
        var swatch = palette.ColorSelectors.FirstOrDefault(s => s.ID == colour)
                     ?? throw new InvalidOperationException($"the palette bar has no swatch of colour {colour}");
        (swatch.onClick ?? throw new InvalidOperationException("the swatch has no button")).Invoke();
        if (MaterialManager.Active != colour) throw new InvalidOperationException($"the click on colour {colour} did not select it");
    }

    /// <summary>The screen point of a region's number label (inside the region) through the picture camera.</summary>
    public Vector2 ScreenPointOf(RegionWithNumber region)
    {
        var world = region.LabelTransform?.Position ?? region.Transform.Position;
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public static long PeakWorkingSetMB()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        self.Refresh();
        return self.PeakWorkingSet64 / (1024 * 1024);
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Builds (once per catalogue version) the bundle of the described page with the most regions.</summary>
    public static (string alias, string path) LargestPictureBundle()
    {
        string root = RepositoryRoot();
        string descriptionPath = Path.Combine(root, "content-src", "catalogue.json");
        var description = CatalogueBuilder.Read(descriptionPath);
        // Generated pages name their region count; imported drawings stay well below it.
        var largest = description.books.SelectMany(b => b.pages).Where(p => p.importer == "generate").MaxBy(p => p.count)
            ?? throw new InvalidDataException("the catalogue has no generated page");
        string stamp = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(descriptionPath)))[..16];
        string cache = Path.Combine(Path.GetTempPath(), "huebook-bench", $"{largest.alias}-{stamp}.bundle");
        if (!File.Exists(cache))
        {
            var built = PageBuilder.Build(largest, Path.Combine(root, "content-src"));
            if (built.Regions < MIN_REGIONS) throw new InvalidDataException($"{largest.alias} has only {built.Regions} regions");
            var builder = new AssetBundleBuilder();
            builder.AddData(largest.alias, built.Picture);
            Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
            string temp = cache + "." + Guid.NewGuid().ToString("N") + ".tmp";
            if (!builder.WriteToFile(temp)) throw new IOException("the picture bundle could not be written");
            File.Move(temp, cache, overwrite: true);
        }
        return (largest.alias, cache);
    }

    private static string RepositoryRoot()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "content-src", "catalogue.json"))) return dir.FullName;
        throw new DirectoryNotFoundException("content-src/catalogue.json not found above " + AppContext.BaseDirectory + " or the current folder");
    }
}
