/*
 * Runs the palette bar and a numbered picture in a headless host, so that tests can drive them
 * with frames and real pointer input. The constructor registers a scene whose callback creates
 * both, loads it and lets two frames pass before it begins recording selections. Load then brings
 * in a picture, or a test can hand the bar a bare palette from Palette.
 */
using Huebook.App;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.UI;
using Huebook.Palette;
using Huebook.Tests.Coloring;

namespace Huebook.Tests.Palette;

/// <summary>
/// A coloring scene with the desktop palette bar across the bottom of a canvas and a numbered picture that
/// reports to it, as the coloring view connects them.
/// </summary>
internal sealed class PaletteBarRig : IDisposable
{
    private readonly TestApp app;

    /// <summary>
    /// The scene name matters to the bar: it decides whether the entry with id 0 is shown.
    /// </summary>
    public PaletteBarRig(int width = 800, int height = 600, string sceneName = GameManager.GAME_SCENE_NAME_NUMBERS)
    {
        app = new TestApp();
        Host = new HeadlessHost(new HostOptions { Width = width, Height = height });
        AppInfo.Configure(new AppOptions { DataPath = app.DataPath, DevelopmentBuild = true });
        // The callback runs only once the scene is loaded, so Bar and Image are null until after
        // LoadScene below.
        SceneManager.Register(sceneName, 1, _ =>
        {
            var canvas = SceneObject.Create<RectTransform>("Canvas").AddComponent<Canvas>();
            Bar = PaletteBarView.Create(canvas.Transform);
            Image = new SceneObject("Picture").AddComponent<ImageNumbered>(i => i.ColorSelectorWidget = Bar);
        });
        SceneManager.LoadScene(sceneName);
        Host.RunFrames(2);
        // Subscribed after the first frames, so Selections holds only what happens from here on.
        Bar.ColorSelected += (before, after) => Selections.Add((before, after));
    }

    public HeadlessHost Host { get; }
    public PaletteBuilder Bar { get; private set; } = null!;
    public PaletteBarView View => Bar.GetComponent<PaletteBarView>()!;
    public ImageNumbered Image { get; private set; } = null!;
    public List<(int before, int after)> Selections { get; } = new();

    public bool Logged(string fragment) => app.Logged(fragment);

    public int CountLogged(string fragment) => app.CountLogged(fragment);

    /// <summary>
    /// Single throws when the id is absent or appears twice, so a lookup also guards against
    /// duplicate selectors.
    /// </summary>
    public ColorSelectorWithNumber Selector(int id) => (ColorSelectorWithNumber)Bar.ColorSelectors.Single(s => s.ID == id);

    public RectTransform Rect(int id) => (RectTransform)Selector(id).Transform;

    /// <summary>The picture's palette arrives, the picture loads and reports its colours, as after a page load.</summary>
    public void Load(int[]? numbers = null)
    {
        var picture = ColoringRig.Grid(numbers);
        // The bar needs its selectors before the picture reports progress for them, so the palette
        // comes first.
        Bar.UpdatePalette(picture.Palette);
        Image.LoadAssetAsync(picture);
        Assert.True(Host.RunUntil(() => Image.PageIsReady, 100));
        Image.LoadImageState();
        Image.Started = true;
        Host.RunFrame();
    }

    public void Click(int id)
    {
        // Taps the swatch on screen instead of invoking its handler, so a swatch that no longer
        // accepts the pointer stays unaffected.
        Host.Tap(RectTransformUtility.ScreenCenter((RectTransform)Selector(id).ColorSprite!.Transform));
        Host.Play();
        Host.RunFrame();
    }

    /// <summary>
    /// Makes count + 1 entries, since id 0 is the "no colour" entry. Red is id * 20 cut to a byte,
    /// so it wraps from id 13 on: 260 becomes 4.
    /// </summary>
    public static ImagePalette Palette(int count) => new(Enumerable.Range(0, count + 1)
        .Select(id => new PaletteMaterial(PaletteMaterial.DEFAULT_SHADER, new Color32((byte)(id * 20), 90, 160, 255), 0, id, "")));

    public void Dispose() => app.Dispose();
}
