/*
 * Drives the numbered coloring scene in a real window with simulated input and checks it by
 * sampled pixels, layout rectangles and engine state. Each test writes the same small grid picture
 * into a bundle through ColoringWindow, opens the scene and runs frames until the state it needs
 * has settled. Input is queued on the host and takes effect only as frames are played, so actions
 * and assertions are separated by frame runs or bounded waits. Screen points have y growing upward
 * from the bottom edge, except where a helper measures from the top. The selected colour, the
 * toast, the tooltip and the link launcher are static, so the order of steps matters and replaced
 * globals are put back.
 */
using System.Numerics;
using Huebook.Ads;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Geometry;
using Huebook.Palette;
using Huebook.Scenes;

namespace Huebook.UiTests;

public sealed class ColoringWindowTests
{
    /// <summary>
    /// The file name the window writes the bundle under; the page added to the library refers to it
    /// by this same name.
    /// </summary>
    private const string BUNDLE = "content.coloring";
    private const int Columns = 5;
    private const int Rows = 4;

    /// <summary>A 5 x 4 grid of unit squares numbered 1 to 4 in diagonal bands.</summary>
    internal static ImageDataNumbered Grid()
    {
        // Squares go in row by row from the bottom, so square i covers column i % 5 and row i / 5;
        // the tests find regions by this order.
        var squares = new List<Vector2[]>();
        for (int row = 0; row < Rows; row++)
            for (int column = 0; column < Columns; column++)
                squares.Add([new(column, row), new(column + 1, row), new(column + 1, row + 1), new(column, row + 1)]);
        // A material's position here equals the number it stands for: white at 0 is the uncoloured
        // state, and 1 to 4 are the colours the pixel checks expect. Reordering the entries
        // changes which colour each region asks for.
        var palette = new ImagePalette(
        [
            new PaletteMaterial("Unlit/VertexColor", new Color32(255, 255, 255, 255), 0, 0, ""),
            new PaletteMaterial("Unlit/VertexColor", new Color32(231, 111, 81, 255), 0, 1, ""),
            new PaletteMaterial("Unlit/VertexColor", new Color32(244, 162, 97, 255), 0, 2, ""),
            new PaletteMaterial("Unlit/VertexColor", new Color32(42, 157, 143, 255), 0, 3, ""),
            new PaletteMaterial("Unlit/VertexColor", new Color32(38, 70, 83, 255), 0, 4, ""),
        ]);
        var picture = new ImageDataNumbered { ImagePaths = new SerializablePathSet(squares) };
        // The palette comes first because each region is then given one of its materials, and the
        // scope ends before the picture is handed out.
        using (ImageAuthoring.OpenEditor())
        {
            picture.SetPalette(palette);
            for (int i = 0; i < Columns * Rows; i++)
            {
                // Region i is made of path i alone, so region and square indices agree.
                picture.AddRegion([i]);
                // Column plus row picks the band: square 0 gives 0 % 4 + 1 = 1, square 2 gives 3,
                // square 4 wraps round to 1, and square 19 gives (4 + 3) % 4 + 1 = 4.
                int number = (i % Columns + i / Columns) % 4 + 1;
                picture.Regions[i].SetPredefinedMaterial(palette.PaletteMaterials[number]);
                picture.Regions[i].SetLabelScale(0.016f);
            }
        }
        return picture;
    }

    [Fact]
    public void The_coloring_scene_shows_the_header_the_fitted_picture_and_the_palette_bar()
    {
        using var window = new ColoringWindow(BUNDLE, "grid", Grid(), 5);
        var host = window.Host;
        var view = window.Open();
        // Colour the first band, so the picture shows a colour of its own.
        var picture = (ImageNumbered)view.Picture!;
        // The first number is selected and its regions are coloured through the picture itself, so
        // this test does not depend on clicks landing correctly.
        MaterialManager.Active = 1;
        foreach (var region in picture.RegionsIndex.GetAllByColor(1)) picture.Do((int)region.ID, 1, PaletteProvider.GetColor(1));
        host.RunFrames(40);

        var frame = window.Screenshot("coloring-window.png");
        // Both helpers capture the variable frame, not the screenshot it holds now, so once frame
        // is reassigned further down they read the finished picture.
        Color32 At(Vector3 p) => frame.At(p);
        Color32 AtUi(float x, float yFromTop) => frame.FromTop(x, yFromTop);

        // The header bar across the top in the skin's dark accent.
        Assert.Equal(new Color32(62, 124, 135, 255), AtUi(640, 8));
        // The picture is centred in the area between the header and the palette bar and shows its colours.
        var camera = view.CameraRescaler!.ControllableCamera.Camera;
        // The float divisors matter: the grid's middle is (2.5, 2), and an integer division would
        // give column 2 and miss the centre by half a square.
        var centre = camera.WorldToScreenPoint(new Vector3(Columns / 2f, Rows / 2f, 0));
        var area = camera.PixelRect;
        Assert.Equal(area.X + area.Width / 2f, centre.X, 1f);
        Assert.Equal(area.Y + area.Height / 2f, centre.Y, 1f);
        // The camera's rectangle must stay clear of the header above and the palette bar below,
        // with half a pixel allowed for rounding.
        Assert.True(area.YMax <= 800 - ColoringScene.HEADER_HEIGHT + 0.5f && area.Y >= PaletteBarView.BAR_HEIGHT - 0.5f);
        // Region 0 (bottom left, number 1) is coloured; region 2 (number 3) is still white. (Region 1, of the
        // selected number 2, carries the highlight stripes.)
        Assert.Equal(new Color32(231, 111, 81, 255), At(camera.WorldToScreenPoint(new Vector3(0.3f, 0.3f, 0))));
        // Point (2.2, 0.2) lies in column 2 of row 0, which is region 2 with number (2 + 0) % 4 +
        // 1 = 3, not coloured yet.
        Assert.Equal(new Color32(255, 255, 255, 255), At(camera.WorldToScreenPoint(new Vector3(2.2f, 0.2f, 0))));
        // Beside the picture: the picture area's own background, darker than the white regions.
        var beside = At(new Vector3(area.X + 10, area.Y + area.Height / 2f, 0));
        Assert.True(beside.R < 240 && beside.R > 200, $"the background beside the picture is {beside}");

        // Finished: the card over the top, the picture fitted below it.
        for (int color = 2; color <= 4; color++)
            foreach (var region in picture.RegionsIndex.GetAllByColor(color)) picture.Do((int)region.ID, color, PaletteProvider.GetColor(color));
        // With numbers 2 to 4 done all 20 regions are finished; the frames let the card and the
        // new layout settle before anything is measured.
        host.RunFrames(30);
        // Exactly one completion: zero would mean the finish went unnoticed, two that it was
        // announced again.
        Assert.Equal(1, view.CompletionsShown);
        frame = window.Screenshot("coloring-window-finished.png");
        // The card in the skin's background colour, centred at the top.
        Assert.Equal(new Color32(247, 245, 240, 255), AtUi(640 - 250, 40));
        // Read again, because finishing changes the layout and the earlier rectangle describes the
        // old one.
        area = camera.PixelRect;
        // Down to the banner, the palette bar folded away.
        float banner = AdsManager.IsBannerVisible ? AdMobBannerSizeProvider.GetBannerHeightInPx(null) : 0f;
        // The top must now clear the card, while the bottom must reach down to the banner, or to
        // the window's edge when no banner is visible and the height counts as 0.
        Assert.True(area.YMax <= 800 - ColoringScene.CONGRATULATIONS_HEIGHT + 0.5f && area.Y <= banner + 0.5f, $"{area}");
        // Region 1 has number 2; it was striped in the first screenshot and must now show its
        // plain colour.
        Assert.Equal(new Color32(244, 162, 97, 255), At(camera.WorldToScreenPoint(new Vector3(1.2f, 0.2f, 0))));
    }

    [Fact]
    public void A_header_button_rested_on_shows_its_name_and_shortcut_below_it_and_leaving_hides_it()
    {
        using var window = new ColoringWindow(BUNDLE, "grid", Grid(), 6);
        var host = window.Host;
        window.Open();
        host.RunFrames(20);
        // Single fails the test if no active Save button exists or if there are several, so the
        // pointer cannot rest on the wrong one.
        var save = EngineObject.FindObjectsOfType<Huebook.Engine.UI.Button>().Single(b => b.SceneObject.Name == "Save" && b.SceneObject.ActiveInHierarchy);
        var centre = Huebook.TestSupport.HostSteps.CentreOf(save);

        host.Enqueue(i => i.MousePosition = centre);
        host.Play();
        host.RunFrames(3);
        Assert.Null(Huebook.Engine.UI.Tooltip.Shown); // not at once
        // The wait is bounded by 300 frames, so a tooltip that never comes fails with a message
        // instead of hanging.
        Assert.True(host.RunUntil(() => Huebook.Engine.UI.Tooltip.Shown is not null, 300), "no tooltip after resting on Save");
        Assert.Contains("Ctrl+S", Huebook.Engine.UI.Tooltip.Shown);

        // The label's dark box lies just under the button; the header there is lighter.
        var frame = window.Screenshot("tooltip-save.png");
        // With y upward, subtracting half the header's height from the button's centre and 14 more
        // lands just below the header, inside the label.
        var under = frame.At(centre.X, centre.Y - ColoringScene.HEADER_HEIGHT / 2f - 14f);
        Assert.True(under.R < 60 && under.G < 60 && under.B < 60, $"under the button: {under}");

        // The middle of the window is well away from the header, so the pointer no longer rests on
        // any header button.
        host.Enqueue(i => i.MousePosition = new Vector2(640f, 400f));
        host.Play();
        host.RunFrames(2);
        Assert.Null(Huebook.Engine.UI.Tooltip.Shown);
    }

    [Fact]
    public void An_open_dialog_shades_the_house_banner_as_it_shades_the_rest_of_the_screen()
    {
        using var window = new ColoringWindow(BUNDLE, "grid", Grid(), 7);
        var host = window.Host;
        window.Open();
        // The banner must be up before the plain screenshot, otherwise the two pictures would
        // differ by more than the dialog's shade.
        Assert.True(host.RunUntil(() => AdsManager.IsBannerVisible, 300), "no banner");
        host.RunFrames(20);
        // The banner strip beside its creative, and the picture's background above it.
        var strip = new Vector2(200f, 20f);
        var background = new Vector2(60f, 300f);
        var plain = window.Screenshot("banner-plain.png");
        var steps = new Huebook.TestSupport.HostSteps(host);

        // Restart is used here only because it opens a dialog; nothing in the dialog is confirmed.
        steps.Click(EngineObject.FindObjectsOfType<Huebook.Engine.UI.Button>().Single(b => b.SceneObject.Name == "Restart" && b.SceneObject.ActiveInHierarchy));
        host.RunFrames(30);
        var shaded = window.Screenshot("banner-dialog.png");

        foreach (var p in new[] { strip, background })
        {
            // The channel sums are compared, so a point that adds up to 600 has to fall below 450
            // once the dialog is open.
            Color32 before = plain.At(p), after = shaded.At(p);
            Assert.True(after.R + after.G + after.B < (before.R + before.G + before.B) * 0.75f, $"at {p}: {before} -> {after}");
        }
    }

    [Fact]
    public void The_saved_toast_shows_where_every_toast_shows_and_its_button_opens_the_folder_without_touching_what_lies_below()
    {
        using var pictures = new Huebook.TestSupport.TempDirectory("huebook-pictures-");
        // May be null when the variable is not set; writing null back at the end removes it again.
        string? savedPictures = Environment.GetEnvironmentVariable(Huebook.Device.DeviceFiles.PICTURES_VARIABLE);
        var savedLauncher = AppInfo.LinkLauncher;
        var launched = new List<(string program, string[] arguments)>();
        Environment.SetEnvironmentVariable(Huebook.Device.DeviceFiles.PICTURES_VARIABLE, pictures.Path);
        // Records the call and reports success, so the test sees what would be opened without
        // starting a file manager.
        AppInfo.LinkLauncher = (program, arguments) =>
        {
            launched.Add((program, arguments));
            return true;
        };
        try
        {
            using var window = new ColoringWindow(BUNDLE, "grid", Grid(), 8);
            var host = window.Host;
            window.Open();
            host.RunFrames(10);
            var steps = new Huebook.TestSupport.HostSteps(host);
            // Kept to show later that the click on the toast did not also select a colour in what
            // lies beneath it.
            int active = MaterialManager.Active;
            steps.Click(EngineObject.FindObjectsOfType<Huebook.Engine.UI.Button>().Single(b => b.SceneObject.Name == "Save" && b.SceneObject.ActiveInHierarchy));
            // A positive width is the sign that the toast's button has been laid out and can be
            // clicked.
            Assert.True(host.RunUntil(() => Huebook.Engine.UI.Toast.ActionArea.Width > 0, 120), "the toast has no button");
            var toast = Huebook.Engine.UI.Toast.Current!.Value;
            Assert.StartsWith("Image saved to ", toast.Message);
            Assert.Equal(ButtonSaveBehaviour.OPEN_FOLDER_LABEL, toast.ActionLabel);
            host.RunFrames(20); // past its fade-in
            var area = Huebook.Engine.UI.Toast.ActionArea;
            window.Screenshot("toast-saved.png");

            // Asked for the top, shown where every toast is: centred, near the bottom.
            var centre = new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f);
            // Measured from the bottom of the 800 high window, so a toast at the top would fail
            // here.
            Assert.InRange(centre.Y, 40f, 200f);
            steps.Click(centre);

            string folder = Path.Combine(pictures.Path, AppInfo.ProductName);
            // One launch exactly, whose only argument is the product's folder inside the temporary
            // pictures directory.
            var (_, arguments) = Assert.Single(launched);
            Assert.Equal([Path.GetFullPath(folder)], arguments);
            Assert.Null(Huebook.Engine.UI.Toast.Current);
            Assert.Equal(active, MaterialManager.Active);
        }
        finally
        {
            // Runs after the window has been disposed, since that was declared inside the try
            // block, and also when an assertion fails, so later tests get the real launcher and
            // variable back.
            AppInfo.LinkLauncher = savedLauncher;
            Environment.SetEnvironmentVariable(Huebook.Device.DeviceFiles.PICTURES_VARIABLE, savedPictures);
        }
    }

    [Fact]
    public void F11_puts_the_window_over_the_whole_monitor_with_the_layout_following_and_F11_again_brings_it_back()
    {
        using var window = new ColoringWindow(BUNDLE, "grid", Grid(), 9);
        var host = window.Host;
        window.Open();
        host.RunFrames(5);
        var steps = new Huebook.TestSupport.HostSteps(host);
        var header = (Huebook.Engine.UI.RectTransform)SceneObject.Find("Coloring UI/Layout/Header")!.Transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        // The span is passed in because a local function cannot capture one; corners 0 and 2 are
        // diagonal, so their X difference is the width.
        float HeaderWidth(Span<Vector3> c)
        {
            header.GetWorldCorners(c);
            return c[2].X - c[0].X;
        }

        steps.Key(Huebook.Engine.Input.KeyCode.F11);
        host.RunFrames(10);
        Assert.True(Huebook.Engine.Input.Screen.FullScreenActive);
        // Xvfb's screen is 1920 x 1080.
        Assert.Equal((1920, 1080), (Huebook.Engine.Input.Screen.Width, Huebook.Engine.Input.Screen.Height));
        // The screen size alone would not prove that the layout followed; the header must really
        // span the new width, within one pixel.
        Assert.Equal(1920f, HeaderWidth(corners), 1f);
        window.Screenshot("fullscreen.png");

        steps.Key(Huebook.Engine.Input.KeyCode.F11);
        host.RunFrames(10);
        Assert.False(Huebook.Engine.Input.Screen.FullScreenActive);
        // Leaving full screen must restore the exact size the window was opened with, and the
        // header has to shrink back with it.
        Assert.Equal((ColoringWindow.Width, ColoringWindow.Height), (Huebook.Engine.Input.Screen.Width, Huebook.Engine.Input.Screen.Height));
        Assert.Equal(ColoringWindow.Width, HeaderWidth(corners), 1f);
    }
}
