using System.Numerics;
using Huebook.App;
using Huebook.CameraControl;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Rendering;
using Huebook.Geometry;
using Huebook.Palette;

namespace Huebook.Tests.Coloring;

/// <summary>
/// A coloring scene on an 800 x 600 headless screen: the picture camera looks at (1.5, 1.5) with size 2.5
/// (120 pixels per world unit) and hands its taps to a numbered picture, as the coloring view does; a
/// palette bar and a progress bar record what the picture tells them. The saved progress, undo history and
/// hint counters are the real ones, and a preview camera renders previews.
/// </summary>
internal sealed class ColoringRig : IDisposable
{
    public const int Width = 800;
    public const int Height = 600;
    public const string BUNDLE = "content.pictures";

    /// <summary>Numbers of the 3 x 3 grid, region id = row * 3 + column, row 0 at the bottom.</summary>
    public static readonly int[] GridNumbers = [1, 2, 3, 1, 2, 3, 1, 3, 0];

    private readonly TestApp app;
    private readonly string? sceneName;

    public ColoringRig(Func<SceneObject, AbstractImage>? addPicture = null, string? sceneName = GameManager.GAME_SCENE_NAME_NUMBERS)
    {
        this.sceneName = sceneName;
        app = new TestApp();
        StreamingAssets = Path.Combine(app.DataPath, "streaming");
        Directory.CreateDirectory(StreamingAssets);
        Host = new HeadlessHost(new HostOptions { Width = Width, Height = Height });
        AppInfo.Configure(new AppOptions { DataPath = app.DataPath, StreamingAssetsPath = StreamingAssets, DevelopmentBuild = true });
        PaletteProvider.InitMaterials(Palette());
        Highlight = new Engine.Rendering.Material(Shader.Highlight) { Name = "RegionHighlight", Color = new Color(1, 1, 0, 1) };
        ImageStateManager.Install();
        History.Install();
        ImageHintHelper.Install();

        void Build(Scene scene)
        {
            var cameraObject = new SceneObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
            cameraObject.Transform.Position = new Vector3(1.5f, 1.5f, -10);
            cameraObject.AddComponent<Engine.Rendering.Camera>().OrthographicSize = 2.5f;
            Camera = cameraObject.AddComponent<ControllableCamera>();
            Rescaler = cameraObject.AddComponent<CameraRescaler>();
            var previewObject = new SceneObject("Preview Camera");
            previewObject.Transform.Position = new Vector3(0, 0, -10);
            previewObject.AddComponent<Engine.Rendering.Camera>();
            Preview = previewObject.AddComponent<PreviewGenerator>();
            var controls = new SceneObject("Camera Controls");
            controls.AddComponent<CameraControlTouch>(c => c.ActiveCamera = Camera);
            controls.AddComponent<CameraControlMouse>(c => c.ActiveCamera = Camera);
            Bar = new SceneObject("Palette").AddComponent<TestPaletteBar>();
            Progress = new TestProgress();
            var pictureObject = new SceneObject("Picture");
            Picture = addPicture?.Invoke(pictureObject) ?? pictureObject.AddComponent<ImageNumbered>();
            if (Picture is ImageNumbered numbered)
            {
                numbered.RegionHighlightMaterial = Highlight;
                numbered.ColorSelectorWidget = Bar;
                numbered.ProgressWidget = Progress;
            }
            Loader = pictureObject.AddComponent<ImageLoader>();
            Camera.CameraColliderHit += (hits, point) => Picture.OnTouchReceived(hits, point);
            Camera.CameraZoomChanged += Picture.OnZoomChanged;
        }

        if (sceneName is not null)
        {
            SceneManager.Register(sceneName, 1, Build);
            SceneManager.LoadScene(sceneName);
        }
        else
        {
            Build(SceneManager.ActiveScene);
        }
        Host.RunFrames(2);
    }

    public HeadlessHost Host { get; }
    public string StreamingAssets { get; }
    public Engine.Rendering.Material Highlight { get; }
    public ControllableCamera Camera { get; private set; } = null!;
    public CameraRescaler Rescaler { get; private set; } = null!;
    public PreviewGenerator Preview { get; private set; } = null!;
    public TestPaletteBar Bar { get; private set; } = null!;
    public TestProgress Progress { get; private set; } = null!;
    public AbstractImage Picture { get; private set; } = null!;
    public ImageNumbered Image => (ImageNumbered)Picture;
    public ImageLoader Loader { get; private set; } = null!;
    public List<(LogLevel level, string message)> Lines => app.Lines;

    public bool Logged(string fragment) => app.Logged(fragment);

    /// <summary>Writes one built-in bundle holding a grid picture per alias and adds a page for each (ids 5, 6, ...).</summary>
    public Page[] AddGridPages(params string[] aliases)
    {
        var builder = new AssetBundleBuilder();
        foreach (string alias in aliases) builder.AddData(alias, Grid());
        Assert.True(builder.WriteToFile(Path.Combine(StreamingAssets, URLManager.COMMON_BUNDLE_FOLDER, BUNDLE)));
        var pages = aliases.Select((alias, i) => new Page(5 + (uint)i, alias, BUNDLE, 0)).ToArray();
        foreach (var page in pages) Library.Pages.Add(page);
        return pages;
    }

    /// <summary>Opens a page as the coloring view does: load, frame the preview camera, apply the saved progress, start.</summary>
    public void Open(Page page)
    {
        Picture.LoadPage(page);
        Assert.True(RunUntil(() => Picture.PageIsReady));
        Preview.SetCameraBounds(Picture.GetImageBounds());
        Picture.LoadImageState();
        if (Picture is ICanBeStarted startable) startable.Started = true;
        Host.RunFrame();
    }

    /// <summary>Builds the scene afresh, as opening the coloring scene again does.</summary>
    public void ReloadScene()
    {
        SceneManager.LoadScene(sceneName!);
        Host.RunFrames(2);
    }

    /// <summary>Ids 0 (white, "no colour") to 3.</summary>
    public static ImagePalette Palette() => new(
    [
        Entry(0, new Color32(255, 255, 255, 255)),
        Entry(1, new Color32(200, 0, 0, 255)),
        Entry(2, new Color32(0, 200, 0, 255)),
        Entry(3, new Color32(0, 0, 200, 255)),
    ]);

    private static PaletteMaterial Entry(int id, Color32 color) => new(PaletteMaterial.DEFAULT_SHADER, color, 0, id, "");

    /// <summary>A 3 x 3 grid of unit squares with the given numbers and the rig's palette.</summary>
    public static ImageDataNumbered Grid(int[]? numbers = null, ImagePalette? palette = null)
    {
        numbers ??= GridNumbers;
        var squares = new List<Vector2[]>();
        for (int row = 0; row < 3; row++)
            for (int column = 0; column < 3; column++)
                squares.Add([new(column, row), new(column + 1, row), new(column + 1, row + 1), new(column, row + 1)]);
        var picture = new ImageDataNumbered { ImagePaths = new SerializablePathSet(squares) };
        palette ??= Palette();
        using (ImageAuthoring.OpenEditor())
        {
            picture.SetPalette(palette);
            for (int i = 0; i < 9; i++)
            {
                picture.AddRegion([i]);
                picture.Regions[i].SetPredefinedMaterial(palette.PaletteMaterials[numbers[i]]);
            }
        }
        return picture;
    }

    /// <summary>Loads the picture, applies the (empty) saved progress and starts it, as the coloring view does.</summary>
    public void Load(IImageAsset? picture = null)
    {
        Image.LoadAssetAsync(picture ?? Grid());
        Assert.True(Host.RunUntil(() => Image.PageIsReady, 100));
        Image.LoadImageState();
        Image.Started = true;
        Host.RunFrame();
    }

    /// <summary>Runs frames until the condition holds; bundles open on worker threads, so frames wait a little.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 5000)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            Host.RunFrame();
            Thread.Sleep(1);
        }
        return condition();
    }

    public RegionWithNumber Region(int id) => (RegionWithNumber)Image.GetRegion(id)!;

    public Vector2 ScreenOf(int regionId)
    {
        var p = Camera.Camera.WorldToScreenPoint(new Vector3(regionId % 3 + 0.5f, regionId / 3 + 0.5f, 0));
        return new Vector2(p.X, p.Y);
    }

    public void Tap(int regionId)
    {
        Host.Tap(ScreenOf(regionId));
        Host.Play();
        Host.RunFrame();
    }

    public void Dispose() => app.Dispose();
}
