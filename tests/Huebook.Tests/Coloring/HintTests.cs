/*
 * Covers how hints are earned, spent and refilled by reward videos, with the matching dialog for
 * fills. The first test drives an ImageHintHelper alone and listens to GameManager's events; the
 * others open a 3 x 3 grid page in a ColoringRig and press real buttons. UiParts builds the hint
 * button and the dialog templates in code, and a popup controller turns a template into its
 * PopupWindow. Hint and fill counts live in the shared ImageStateManager.State, so the tests read
 * their results there or from the button's counter.
 */
using System.Numerics;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.UI;
using Image = Huebook.Engine.UI.Image;

namespace Huebook.Tests.Coloring;

public sealed class HintTests
{
    /// <summary>
    /// The period is 75 for 100 regions and half the total for 160 and 300. Reports count the one
    /// sent on loading: for 100 regions that is 1 + 74 + the reset at 75 = 76, and nothing follows
    /// because no second hint can be reached. With 60 regions no hint is possible, so even the
    /// first report is missing.
    /// </summary>
    public static TheoryData<int, int[], int> Earning => new()
    {
        // numbered regions, finished counts that earn a hint, progress reports
        { 100, [75], 76 }, // 0 ... 74, then 0 with the hint
        { 300, [150, 300], 301 }, // 0 ... 149, 0, 151 ... 299, 0
        { 160, [80, 160], 161 },
        { 60, [], 0 },
    };

    [Theory]
    [MemberData(nameof(Earning))]
    public void Hints_are_earned_on_exact_multiples_of_the_period_and_progress_is_reported_until_none_is_left(int total, int[] earnedAt, int reports)
    {
        using var app = new TestApp();
        var granted = new List<int>();
        var progress = new List<(int completed, float value)>();
        var helper = new ImageHintHelper { TotalRegions = total };
        // The handlers note CompletedRegions at the moment of the event, which ties a grant or a
        // progress value to the region that caused it.
        GameManager.HintGranted += () => granted.Add(helper.CompletedRegions);
        GameManager.HintProgressChanged += value => progress.Add((helper.CompletedRegions, value));

        // Sends the first report, (0, 0), if a hint can be earned at all.
        helper.OnImageStateLoaded();
        for (int finished = 1; finished <= total; finished++)
        {
            // The count is raised before TryToGrantHint, which judges by the current value. Going
            // up one at a time visits every multiple of the period once.
            helper.CompletedRegions = finished;
            helper.TryToGrantHint();
        }

        Assert.Equal(earnedAt, granted);
        Assert.Equal(earnedAt.Length, ImageStateManager.State.HintsAvailable);
        Assert.Equal(reports, progress.Count);
        // Progress stays below 1: the report that would complete a period carries the hint and
        // starts again at 0.
        Assert.All(progress, p => Assert.InRange(p.value, 0f, 0.9999f));
        foreach (int at in earnedAt) Assert.Contains((at, 0f), progress);
        // With a period of 75, 30 finished regions give 30 / 75 = 0.4.
        if (total == 100) Assert.Equal(0.4f, progress.Single(p => p.completed == 30).value, 5);
        if (reports > 0) Assert.Equal((0, 0f), progress[0]);
    }

    [Fact]
    public void Numbered_pictures_count_finished_regions_into_their_own_hint_helper()
    {
        using var rig = new ColoringRig();
        var page = rig.AddGridPages("grid")[0];
        rig.Open(page);
        rig.Bar.Select(1);
        rig.Tap(0);

        var helper = Assert.IsType<ImageHintHelper>(rig.Image.HintHelper);
        // One tap with the right colour finishes one region, and the grid counts 8 regions in
        // total.
        Assert.Equal((1, 8), (helper.CompletedRegions, helper.TotalRegions));
        // The period does not shrink below 75 for a small picture, so 8 regions can never earn a
        // hint.
        Assert.Equal((75, 0), (helper.GetHintRewardPeriod, helper.HintAwardsPossible));
    }

    [Fact]
    public void A_hint_moves_the_camera_to_an_unfinished_region_and_without_hints_a_video_brings_two_more()
    {
        using var rig = new ColoringRig();
        ExternalSettingsProvider.FromJson("{\"ae\":false,\"ze\":false}");
        var page = rig.AddGridPages("grid")[0];
        rig.Open(page);
        rig.Rescaler.ResetCamera(rig.Image.GetImageBounds(), 0.2f);
        var ui = new UiParts();
        var hint = ui.HintButton(rig);
        var controller = ui.DialogController<MoreHintsController, DialogGetMoreHints>();
        rig.Host.RunFrame();
        hint.UpdateCounter();
        // The picture starts with one hint, which the first press below uses up.
        Assert.Equal("1", ui.Counter.Value);

        rig.Bar.Select(2);
        hint.Btn!.Press();

        // Colour 2 is selected, so the hint goes to region 1, the second cell of the bottom row,
        // whose centre is (1.50, 0.50).
        Assert.True(rig.Logged("Hinted Region: 1 @(1.50, 0.50, 0.00); ignore limit: False"));
        // At zero the counter shows "AD" in place of a number, and the next press opens the video
        // dialog instead of moving the camera.
        Assert.Equal((0, "AD"), (hint.HintsAvailable, ui.Counter.Value));
        // The camera glides to its target, so its position is read only after the animation has
        // ended, within the limit given to RunUntil.
        Assert.True(rig.RunUntil(() => !rig.Rescaler.IsAnimating, 100));
        // The hint's view of a cell of the 3 x 3 grid holds the whole grid, which stays centred in its area.
        var at = rig.Camera.Transform.Position;
        Assert.Equal(new Vector2(1.5f, 1.5f), new Vector2(at.X, at.Y));
        // A hint shows where to colour; it colours nothing.
        Assert.Equal(0, rig.Region(1).Material);

        hint.Btn.Press();
        var dialog = Assert.IsType<DialogGetMoreHints>(controller.PopupWindow);
        Assert.True(dialog.SceneObject.ActiveInHierarchy);
        rig.Host.RunFrame();
        Assert.Equal("Watch a short video to get 2 more hints for this picture.", dialog.WatchVideoDescription!.Value);

        dialog.ButtonWatchVideo!.Press();
        rig.Host.RunFrame();

        Assert.True(rig.Logged("DialogGetMoreHints: Rewarded Video Displayed"));
        Assert.Equal((2, "2"), (hint.HintsAvailable, ui.Counter.Value));
        Assert.False(dialog.SceneObject.ActiveSelf);

        // With every region of the colour finished, a hint finds nothing and is kept.
        rig.Tap(1);
        // Regions 1 and 4 are the ones of colour 2, so after this tap none is left for a hint.
        rig.Tap(4);
        hint.Btn.Press();
        Assert.True(rig.Logged("No region found!"));
        // A search without result must not cost a hint: the count is still the 2 from the video.
        Assert.Equal(2, hint.HintsAvailable);
    }

    [Fact]
    public void A_video_in_the_fills_dialog_adds_one_fill_and_closes_it()
    {
        using var rig = new ColoringRig();
        ExternalSettingsProvider.FromJson("{\"ae\":false,\"ze\":false}");
        rig.Open(rig.AddGridPages("grid")[0]);
        var ui = new UiParts();
        var controller = ui.DialogController<MoreFillsController, DialogGetMoreFills>();
        int granted = 0;
        GameManager.FillGranted += () => granted++;
        rig.Host.RunFrame();

        // Goes through the static ActiveController, as code without a reference to the controller
        // would; the window then shows up on the local one.
        MoreFillsController.ActiveController!.Toggle();
        rig.Host.RunFrame();
        var dialog = Assert.IsType<DialogGetMoreFills>(controller.PopupWindow);
        Assert.Equal("Watch a short video to get one more fill for this picture.", dialog.WatchVideoDescription!.Value);
        dialog.ButtonWatchVideo!.Press();
        rig.Host.RunFrame();

        // The state holds 3 fills after the single grant, one more than before the video.
        Assert.Equal((3, 1), (ImageStateManager.State.FillsAvailable, granted));
        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.True(rig.Logged("DialogGetMoreFills: Rewarded Video Displayed"));
        // Opened again, the same dialog comes back.
        controller.Toggle();
        Assert.True(dialog.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Close")]
    [InlineData("Background")]
    public void A_closed_dialog_opens_again_as_the_same_window_and_one_video_grants_once(string closeWith)
    {
        using var rig = new ColoringRig();
        ExternalSettingsProvider.FromJson("{\"ae\":false,\"ze\":false}");
        rig.Open(rig.AddGridPages("grid")[0]);
        var controller = new UiParts().DialogController<MoreHintsController, DialogGetMoreHints>();
        int granted = 0;
        GameManager.HintGranted += () => granted++;
        rig.Host.RunFrame();

        controller.Toggle();
        var dialog = Assert.IsType<DialogGetMoreHints>(controller.PopupWindow);
        // The closer is found by child name, so the test data must match the names that
        // DialogController gives its boxes.
        var closer = dialog.SceneObject.Transform.Find(closeWith)!.SceneObject.GetComponent<Button>()!;
        // Closing hides the window once: a second close handler would toggle it straight back open.
        closer.Press();
        Assert.False(dialog.SceneObject.ActiveSelf);
        controller.Toggle();
        Assert.Same(dialog, controller.PopupWindow);
        Assert.True(dialog.SceneObject.ActiveSelf);
        closer.Press();
        Assert.False(dialog.SceneObject.ActiveSelf);

        controller.Toggle();
        // Read just before the video, so the check covers the gain alone and not the starting
        // count.
        int hints = ImageStateManager.State.HintsAvailable;
        dialog.ButtonWatchVideo!.Press();
        // Several frames run, so that a reward handed out again in a later frame would show in the
        // counts.
        rig.Host.RunFrames(3);
        Assert.Equal((hints + DialogGetMoreHints.HintsPerVideo, 1), (ImageStateManager.State.HintsAvailable, granted));
        Assert.False(dialog.SceneObject.ActiveSelf);

        // Shown again after the reward, the dialog grants nothing until another video is watched.
        controller.Toggle();
        rig.Host.RunFrames(3);
        Assert.True(dialog.SceneObject.ActiveSelf);
        Assert.Equal((hints + DialogGetMoreHints.HintsPerVideo, 1), (ImageStateManager.State.HintsAvailable, granted));
        // Inactive windows are included, since a hidden duplicate left by one of the toggles would
        // otherwise go unnoticed.
        Assert.Single(EngineObject.FindObjectsOfType<DialogGetMoreHints>(includeInactive: true));
    }

    /// <summary>The coloring scene's hint button and dialogs on a canvas over the picture.</summary>
    private sealed class UiParts
    {
        private readonly Transform canvas = SceneObject.Create<RectTransform>("Canvas").AddComponent<Canvas>().Transform;

        /// <summary>
        /// Filled by HintButton, so it must not be read before that call.
        /// </summary>
        public Text Counter { get; private set; } = null!;

        /// <summary>
        /// The Button is added before HintBehaviour, on the same object, because no button is
        /// assigned to the behaviour here and the tests press it through Btn.
        /// </summary>
        public HintBehaviour HintButton(ColoringRig rig)
        {
            var button = Box("Hint", canvas);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            Counter = Box("Count", button.Transform).AddComponent<Text>();
            var hint = button.AddComponent<HintBehaviour>();
            hint.AvailableHintsCounter = Counter;
            hint.Image = rig.Image;
            hint.Rescaler = rig.Rescaler;
            return hint;
        }

        /// <summary>
        /// Builds a dialog template with its children first, then wires them to the dialog, and at
        /// last creates the controller that shows it. The child names "Close" and "Background" are
        /// used by the tests to find the buttons again.
        /// </summary>
        public TController DialogController<TController, TDialog>()
            where TController : AbstractPopupController<TController>, new()
            where TDialog : AbstractRewardedVideoDialog, new()
        {
            var template = SceneObject.CreateTemplate<RectTransform>(typeof(TDialog).Name);
            var watch = Box("Watch", template.Transform);
            watch.AddComponent<Image>();
            var watchButton = watch.AddComponent<Button>();
            var description = Box("Description", template.Transform).AddComponent<Text>();
            var close = Box("Close", template.Transform);
            close.AddComponent<Image>();
            var closeButton = close.AddComponent<Button>();
            var background = Box("Background", template.Transform);
            background.AddComponent<Image>();
            var backgroundButton = background.AddComponent<Button>();
            // The references are set in the callback passed to AddComponent, so they are part of
            // the template from which the window is made.
            template.AddComponent<TDialog>(d =>
            {
                d.ButtonWatchVideo = watchButton;
                d.WatchVideoDescription = description;
                d.CloseButton = closeButton;
                d.Background = backgroundButton;
            });
            return new SceneObject(typeof(TController).Name).AddComponent<TController>(c =>
            {
                c.PopupTemplate = template;
                c.PopupContainer = canvas;
            });
        }

        // In the bottom-left corner, away from the picture's taps.
        private static SceneObject Box(string name, Transform parent)
        {
            var o = SceneObject.Create<RectTransform>(name, parent);
            var rect = (RectTransform)o.Transform;
            // With both anchors and the pivot at zero, SizeDelta is the full size: the box covers
            // (0, 0) to (100, 40) of its parent. Boxes under one parent overlap, which does no
            // harm as the tests press buttons directly and not by position.
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(100, 40);
            return o;
        }
    }
}
