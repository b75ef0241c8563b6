using System.Numerics;
using System.Text.Json.Nodes;
using Huebook.App;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Scenes;
using Huebook.TestSupport;
using Huebook.UI;

namespace Huebook.Tests.UI;

/// <summary>
/// A test app with a small catalogue built in code: pages whose previews are distinct textures in a built-in
/// bundle, books over them, and the real menu scenes plus a stand-in coloring scene.
/// </summary>
internal sealed class GalleryFixture : IDisposable
{
    public const string BUNDLE = "content.gallery";
    public const string COLORING_CONTENT = "coloring scene";

    private readonly string streaming;
    private readonly AssetBundleBuilder bundle = new();
    private bool bundleWritten;

    public GalleryFixture(int width = 1280, int height = 800, bool termsAccepted = true, params (string key, JsonNode? value)[] settings)
    {
        App = new TestApp();
        if (settings.Length > 0) App.UseSettings(settings);
        streaming = Path.Combine(App.DataPath, "streaming");
        AppInfo.Configure(new AppOptions
        {
            DataPath = App.DataPath,
            StreamingAssetsPath = streaming,
            ResourcesPath = AppInfo.ResourcesPath,
            DevelopmentBuild = true,
        });
        Host.Resize(width, height);
        if (termsAccepted) GameFeature.UserProperties.TermsOfUseAccepted = true;
        EventReporter.Sink = (message, parameters) => Reports.Add((message, parameters));
    }

    public TestApp App { get; }
    public HeadlessHost Host => App.Host;
    public List<(string message, IReadOnlyDictionary<string, object> parameters)> Reports { get; } = new();

    /// <summary>A page with a preview in the bundle (or, with <paramref name="previewMissing"/>, a preview the bundle lacks).</summary>
    public Page AddPage(uint id, string from = "20240101", bool previewMissing = false)
    {
        var page = new Page(id, "picture_" + id, BUNDLE, "page" + id, id) { from = from };
        page.UpdateAvailability();
        if (!previewMissing)
        {
            var texture = new Texture2D(4, 4);
            texture.SetPixels32(Enumerable.Repeat(new Color32((byte)(id * 7), (byte)(id * 13), (byte)(id * 29), 255), 16).ToArray());
            bundle.AddTexture("preview_" + id, texture);
        }
        Library.Textures.Add(new Huebook.Content.Texture(id, "preview_" + id, BUNDLE));
        Library.Pages.Add(page);
        Library.Books.BookAll!.AddPage(id);
        return page;
    }

    public Book AddBook(uint id, string alias, int priority, params uint[] pages)
    {
        var book = new Book(id, alias) { sortPriority = priority };
        foreach (uint p in pages) book.AddPage(p);
        Library.Books.Add(book);
        return book;
    }

    public void AddPages(uint first, uint count)
    {
        for (uint id = first; id < first + count; id++) AddPage(id);
    }

    public void WriteBundle()
    {
        if (bundleWritten) return;
        bundleWritten = true;
        Directory.CreateDirectory(Path.Combine(streaming, "Bundles"));
        File.WriteAllBytes(Path.Combine(streaming, "Bundles", BUNDLE), bundle.Build());
    }

    public static string BundleUrl => URLManager.InStreamingAssets("Bundles", BUNDLE);

    /// <summary>Registers the scenes and opens a menu; returns once its grid has been placed.</summary>
    public GridBuilder LoadMenu(string scene = MenuScene.GALLERY)
    {
        WriteBundle();
        SceneRegistry.RegisterAll();
        // A bare coloring scene, so what the menu releases is not taken up again by a real picture.
        SceneManager.Register(GameManager.GAME_SCENE_NAME_NUMBERS, 3, _ => new SceneObject(COLORING_CONTENT));
        Host.LoadScene(scene);
        Host.RunFrame();
        var grid = EngineObject.FindObjectOfType<GridBuilder>()!;
        Assert.True(Host.RunUntil(() => grid.ScrollRectItem!.OnValueChanged.ListenerCount > 0, 120), "the grid was not placed");
        return grid;
    }

    /// <summary>Runs frames (with a little real time for bundle threads) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        for (int i = 0; i < 5000 && !condition(); i++)
        {
            Host.RunFrame();
            if (i > 10) Thread.Sleep(1);
        }
        Assert.True(condition(), what);
    }

    public static Vector2 CentreOf(Component c) => HostSteps.CentreOf(c);

    public void Click(Component c) => new HostSteps(Host).Click(c);

    public static IEnumerable<UIPageItem> PageTiles(GridBuilder grid) => grid.DisplayedPageItems.OfType<UIPageItem>();

    public static bool HasPreview(UIPageItem tile) => tile.PageCover!.Sprite is not null;

    private Func<string, string[], bool>? savedLauncher;

    /// <summary>Links the app opens from now on are recorded here instead of being launched.</summary>
    public List<string> CaptureLinks()
    {
        var opened = new List<string>();
        savedLauncher ??= AppInfo.LinkLauncher;
        AppInfo.LinkLauncher = (_, args) =>
        {
            opened.Add(args[0]);
            return true;
        };
        return opened;
    }

    public void Dispose()
    {
        if (savedLauncher is not null) AppInfo.LinkLauncher = savedLauncher;
        EventReporter.Sink = null;
        App.Dispose();
    }
}
