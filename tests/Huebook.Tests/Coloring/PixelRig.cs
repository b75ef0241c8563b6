using System.Numerics;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;

namespace Huebook.Tests.Coloring;

/// <summary>
/// The coloring rig with a pixel picture: the camera's taps, holds, releases and zoom reach the picture as in
/// the coloring view; the tools switch between coloring and one fill; the splash records what it is asked to show.
/// </summary>
internal sealed class PixelRig : IDisposable
{
    private readonly ColoringRig rig;

    public PixelRig()
    {
        var splash = new SplashRecorder();
        rig = new ColoringRig(o => o.AddComponent<PixelImage>(p =>
        {
            p.ColorSelectorWidget = SceneObject.Find("Palette")!.GetComponent<TestPaletteBar>();
            p.SplashEffectEmitter = splash;
        }));
        Splash = splash;
        Image.RegionHighlightMaterial = rig.Highlight;
        Image.ProgressWidget = rig.Progress;
        rig.Camera.CameraPointerHold += Image.OnPointerHold;
        rig.Camera.CameraPointerRelease += Image.OnPointerRelease;
        ColoringServices.Tools = Tools;
    }

    public PixelImage Image => (PixelImage)rig.Picture;
    public HeadlessHost Host => rig.Host;
    public TestPaletteBar Bar => rig.Bar;
    public CameraControl.ControllableCamera Camera => rig.Camera;
    public Engine.Rendering.Material Highlight => rig.Highlight;
    public SplashRecorder Splash { get; }
    public FillTools Tools { get; } = new();

    public bool Logged(string fragment) => rig.Logged(fragment);

    /// <summary>A picture of width x height cells numbered by the function (0: no colour), with the rig's palette.</summary>
    public static PixelImageAsset Picture(int width, int height, Func<int, int, int> number, (int x, int y)? skip = null)
    {
        var picture = new PixelImageAsset(width, height);
        using (ImageAuthoring.OpenEditor()) picture.SetPalette(ColoringRig.Palette());
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (skip != (x, y)) picture.AddRegion(picture.PositionFromCoordinates(x, y), number(x, y));
        return picture;
    }

    /// <summary>Rows from the top; '.' is a cell numbered 1, a digit a cell of that number.</summary>
    public static PixelImageAsset FromRows(string rows)
    {
        var lines = rows.Split('\n');
        int height = lines.Length;
        return Picture(lines[0].Length, height, (x, y) => lines[height - 1 - y][x] is '.' ? 1 : lines[height - 1 - y][x] - '0');
    }

    /// <summary>Loads, applies the (empty) saved progress and starts the picture, as the coloring view does.</summary>
    public void Load(PixelImageAsset picture)
    {
        // An open state holding every cell, so that changes are recorded as for a page opened from the gallery.
        ImageStateManager.State = new SavedImageStateSimple(new Huebook.Content.Page(5, "pixels", ColoringRig.BUNDLE, 0) { CachedImageData = picture });
        Image.LoadAssetAsync(picture);
        Assert.True(Host.RunUntil(() => Image.PageIsReady, 100));
        Image.LoadImageState();
        Image.Started = true;
        Host.RunFrame();
    }

    public PixelRegion Cell(int x, int y) => Image.RegionsByPositions[x + y * Image.Width];

    public Vector2 ScreenOfCell(int x, int y)
    {
        var p = Camera.Camera.WorldToScreenPoint(new Vector3(x + 0.5f, y + 0.5f, 0));
        return new Vector2(p.X, p.Y);
    }

    public void TapCell(int x, int y)
    {
        Host.Tap(ScreenOfCell(x, y));
        Host.Play();
        Host.RunFrame();
    }

    public void Press(Vector2 screen)
    {
        Host.Input.MousePosition = screen;
        Host.Input.SetButton(0, true);
        Host.Input.FingerDown(0, screen);
        Host.RunFrame();
    }

    public void MoveTo(Vector2 screen)
    {
        Host.Input.MousePosition = screen;
        Host.Input.FingerMove(0, screen);
    }

    public void Release()
    {
        Host.Input.SetButton(0, false);
        Host.Input.FingerUp(0);
    }

    public void Dispose() => rig.Dispose();
}
