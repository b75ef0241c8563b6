using System.Numerics;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.UI;
using Huebook.Scenes;
using Huebook.TestSupport;

namespace Huebook.Tests.Coloring;

/// <summary>
/// The application's own coloring scenes on a 1280 x 800 headless screen, opening page 5: the 3 x 3 grid of
/// <see cref="ColoringRig.Grid"/> in a built-in bundle. The menu scenes are empty; the pictures folder and the
/// link launcher point at temporary places.
/// </summary>
internal sealed class ColoringViewFixture : IDisposable
{
    public const int PAGE_ID = 5;
    private const string BUNDLE = "content.pictures";

    private readonly TestApp app;
    private HostSteps? steps;
    private readonly Func<string, string[], bool> savedLauncher = AppInfo.LinkLauncher;
    private readonly string? savedPictures = Environment.GetEnvironmentVariable(DeviceFiles.PICTURES_VARIABLE);

    /// <param name="picture">What the page's bundle holds; the 3 x 3 grid when not given.</param>
    public ColoringViewFixture(bool withBundle = true, object? picture = null, int width = 1280, int height = 800)
    {
        app = new TestApp();
        Streaming = Path.Combine(app.DataPath, "streaming");
        Pictures = Path.Combine(app.DataPath, "Pictures");
        Directory.CreateDirectory(Streaming);
        Host = new HeadlessHost(new HostOptions { Width = width, Height = height });
        AppInfo.Configure(new AppOptions { DataPath = app.DataPath, StreamingAssetsPath = Streaming, DevelopmentBuild = true });
        Environment.SetEnvironmentVariable(DeviceFiles.PICTURES_VARIABLE, Pictures);
        AppInfo.LinkLauncher = (program, arguments) =>
        {
            Launched.Add(arguments);
            return true;
        };
        if (withBundle)
        {
            var builder = new AssetBundleBuilder();
            builder.AddData("grid", picture ?? ColoringRig.Grid());
            Assert.True(builder.WriteToFile(Path.Combine(Streaming, URLManager.COMMON_BUNDLE_FOLDER, BUNDLE)));
        }
        Page = new Page(PAGE_ID, "grid", BUNDLE, 0);
        Library.Pages.Add(Page);
        GameManager.Instance!.SelectedPageId = PAGE_ID;

        SceneRegistry.RegisterAll();
        foreach (var (menu, index) in new[] { (GameManager.MENU_SCENE_NAME_GALLERY, 1), (GameManager.MENU_SCENE_NAME_SIMPLE, 2) })
        {
            int registered = SceneManager.GetBuildIndexByName(menu);
            SceneManager.Register(menu, registered >= 0 ? registered : index, _ => new SceneObject(menu + " content"));
        }
    }

    public HeadlessHost Host { get; }

    /// <summary>Steps on the host; bundles open on worker threads, so waited frames give them a millisecond.</summary>
    public HostSteps Steps => steps ??= new HostSteps(Host, maxFrames: 3000, pauseMs: 1);

    public Page Page { get; }
    public string Streaming { get; }
    public string Pictures { get; }
    public List<string[]> Launched { get; } = new();

    public ColoringView View => EngineObject.FindObjectOfType<ColoringView>()!;
    public ImageNumbered Picture => (ImageNumbered)View.Picture!;
    public Engine.Rendering.Camera Camera => View.CameraRescaler!.ControllableCamera.Camera;

    public bool Logged(string fragment) => app.Logged(fragment);

    /// <summary>Loads the scene and runs frames until its loading screen is gone.</summary>
    public ColoringView Open(string scene = GameManager.GAME_SCENE_NAME_NUMBERS)
    {
        SceneManager.LoadScene(scene);
        Host.RunFrame();
        Assert.True(RunUntil(() => EngineObject.FindObjectOfType<ColoringView>() is { IsLoaded: true }), "the picture did not load");
        return View;
    }

    /// <summary>Bundles open on worker threads, so frames wait a little.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 3000) => Steps.RunUntil(condition, maxFrames);

    /// <summary>Selects a colour in the palette bar, as a click on its swatch does.</summary>
    public void Select(int color)
    {
        if (Huebook.Palette.PaletteBuilder.Active is { } bar) bar.ChangeActiveColor(color);
        else EngineObject.FindObjectOfType<Huebook.Palette.ComplexPaletteBuilder>()!.OnColorSelected(color);
        Host.RunFrame();
    }

    /// <summary>Taps the middle of a grid cell through the picture camera.</summary>
    public void Tap(int regionId)
    {
        var p = Camera.WorldToScreenPoint(new Vector3(regionId % 3 + 0.5f, regionId / 3 + 0.5f, 0));
        Steps.Click(new Vector2(p.X, p.Y));
    }

    /// <summary>The shown button of that name.</summary>
    public Button Button(string name) =>
        EngineObject.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy);

    /// <summary>Clicks the shown button of that name at the centre of its rectangle on screen.</summary>
    public void Press(string name) => Steps.Click(Button(name));

    public void Dispose()
    {
        AppInfo.LinkLauncher = savedLauncher;
        Environment.SetEnvironmentVariable(DeviceFiles.PICTURES_VARIABLE, savedPictures);
        app.Dispose();
    }
}
