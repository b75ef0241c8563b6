/*
 * Starts the app at several window sizes with an empty data folder, gets past the welcome dialog,
 * checks the first row of the gallery and opens its first picture. Every wait polls the app's
 * state frame by frame, because scenes, previews and pictures load over several frames. A
 * screenshot of the gallery and one of the picture are left in the artifacts folder, named by
 * window size.
 */
using System.Numerics;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Input;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Scenes;
using Huebook.TestSupport;
using Huebook.UI;

namespace Huebook.UiTests;

/// <summary>The shipped app at three window sizes: the gallery fills the width and a picture fits its area.</summary>
public sealed class WindowSizesTests
{
    /// <summary>
    /// The last number is how many columns the gallery should choose for that width: 3 at 800, 4 at
    /// 1280 and 6 at 1920.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 4)]
    [InlineData(1920, 1080, 6)]
    [InlineData(800, 900, 3)]
    public void The_gallery_fills_the_window_and_a_picture_opens_whole_between_header_and_palette(int width, int height, int columns)
    {
        using var data = new TempDirectory("huebook-sizes-");
        string artifacts = Path.Combine(Artifacts.RepoDir(), "artifacts");
        Directory.CreateDirectory(artifacts);
        string resources = EndToEndTests.ResourcesWithoutAds(data.Path);
        try
        {
            using var host = EndToEndTests.Start(data.Path, resources, width, height);
            var steps = new HostSteps(host, maxFrames: 1200);
            // Gives null until an enabled grid exists in an active object, so the wait below can
            // call it while the scene is still loading.
            GridBuilder? Grid() => EngineObject.FindObjectOfType<GridBuilder>() is { IsActiveAndEnabled: true } g ? g : null;
            steps.Until(() => SceneManager.ActiveScene?.Name == MenuScene.GALLERY && Grid() is not null, "the menu did not come up");
            var welcome = EngineObject.FindObjectOfType<WelcomeDialogController>()!;
            steps.Until(() => welcome.Shown && welcome.WelcomeDialogObject is not null, "no welcome dialog", 60);
            host.RunFrames(10);
            steps.Click(welcome.WelcomeDialogObject!.GetComponent<WelcomeDialogBehaviour>()!.AcceptButton!);

            var grid = Grid()!;
            var tiles = grid.DisplayedPageItems.OfType<UIPageItem>().ToList();
            // Only the first row is waited for, since it is all that the checks below look at.
            steps.Until(() => tiles.Take(columns).All(t => t.PageCover!.Sprite is not null), "the first row shows no previews");
            host.RunFrames(20);
            // This only asks for the capture; the picture is taken by the frame run on the next
            // line.
            host.CaptureNextFrame(Path.Combine(artifacts, $"sizes-gallery-{width}x{height}.png"));
            host.RunFrame();

            Assert.Equal(columns, grid.Columns);
            var row = tiles.Take(columns).Select(t => RectTransformUtility.WorldRect((RectTransform)t.Transform)).ToList();
            // Cards of one row share their lower edge. With fewer columns than expected, a later
            // card would stand a row lower and fail here.
            Assert.All(row, r => Assert.Equal(row[0].YMin, r.YMin, 1));
            Assert.True(row[^1].XMax <= Screen.Width, $"the last card of the row ends at {row[^1].XMax} of {Screen.Width}");
            Assert.All(tiles.Take(columns), t => Assert.NotEqual("", t.TitleText!.Value));

            steps.Click(tiles[0].Button!);
            steps.Until(() => AbstractColoringView.Active is ColoringView { IsLoaded: true }, "the picture did not load");
            var view = (ColoringView)AbstractColoringView.Active!;
            host.RunFrames(20);
            host.CaptureNextFrame(Path.Combine(artifacts, $"sizes-picture-{width}x{height}.png"));
            host.RunFrame();

            // The fitted view holds the whole picture inside the camera's area, which leaves header and palette free.
            var camera = view.CameraRescaler!.ControllableCamera.Camera;
            var box = view.Picture!.GetImageBounds();
            var area = camera.PixelRect;
            // The bounds are an axis-aligned box, so its two opposite corners stand for the whole
            // picture.
            foreach (var corner in new[] { box.Min, box.Max })
            {
                var p = camera.WorldToScreenPoint(new Vector3(corner.X, corner.Y, 0));
                // One pixel of slack on each side allows for rounding in the fit.
                Assert.True(p.X >= area.X - 1 && p.X <= area.XMax + 1 && p.Y >= area.Y - 1 && p.Y <= area.YMax + 1, $"corner {corner} at {p}, area {area}");
            }
            // Screen points grow upwards: space above YMax is left for the header and space below
            // Y for the palette.
            Assert.True(area.YMax < Screen.Height && area.Y > 0, $"the picture's area {area} reaches under the header or the palette");
        }
        finally
        {
            // Preferences are static and outlive the host, so they are reset even after a failure.
            // The next window size then starts as a first run and gets its welcome dialog.
            Preferences.Reset();
        }
    }
}
