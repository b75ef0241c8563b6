/*
 * Drives simulated mouse and finger input through a UiScene and checks which element receives it:
 * clicks, presses, hover colours, toggles and click counts. Input is queued on the host with Tap
 * or Enqueue, or set directly on Input, and takes effect only when Play or Frame runs the frames
 * that follow. Track and Clicked turn button clicks into a short text, while the counter
 * components record what the events carry. Boxes and buttons are placed by x, y, width and height
 * in the same coordinates as the pointer.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Events;

namespace Huebook.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Lies inside both usual buttons, Bottom at 100..200 and Top at 120..220, so stacking alone
    /// decides who is clicked.
    /// </summary>
    private static readonly Vector2 spot = new(150, 150);

    /// <summary>Counts the clicks of every button by name.</summary>
    private static Dictionary<string, int> Track(params Button[] buttons)
    {
        // Names serve as keys, so the buttons passed in need different ones. The zero entries are
        // there before any click, so the listener can simply increment.
        var clicks = new Dictionary<string, int>();
        foreach (var b in buttons)
        {
            clicks[b.Name] = 0;
            b.OnClick.AddListener(() => clicks[b.Name]++);
        }
        return clicks;
    }

    /// <summary>
    /// Lists every button that was clicked, such as "Topx1", or "none". Comparing the whole string
    /// therefore also proves that no other button reacted and that nothing was clicked twice.
    /// </summary>
    private static string Clicked(Dictionary<string, int> clicks) =>
        string.Join(",", clicks.Where(kv => kv.Value > 0).Select(kv => $"{kv.Key}x{kv.Value}").DefaultIfEmpty("none"));

    [Theory]
    [InlineData("later sibling", "Top")]
    [InlineData("canvas sorted higher though made first", "Top")]
    [InlineData("canvas sorted lower though made later", "Bottom")]
    [InlineData("plain image over the button", "Bottom")]
    public void A_tap_clicks_only_the_topmost_button_under_it(string layout, string expected)
    {
        using var ui = new UiScene();
        Button bottom, top;
        switch (layout)
        {
            case "later sibling":
                bottom = UiScene.Button("Bottom", ui.Root, 100, 100, 100, 100);
                top = UiScene.Button("Top", ui.Root, 120, 120, 100, 100);
                break;
            case "plain image over the button":
                bottom = UiScene.Button("Bottom", ui.Root, 100, 100, 100, 100);
                // A child graphic of the button takes the hit; the click climbs to the button.
                UiScene.Box("Label", bottom.Transform, 10, 10, 80, 80).SceneObject.AddComponent<Image>();
                // Moved well away from the tap; it exists only so that both buttons can be
                // tracked.
                top = UiScene.Button("Top", ui.Root, 400, 400, 10, 10);
                break;
            default:
            {
                bool otherOnTop = layout.StartsWith("canvas sorted higher");
                // An order of 5 or -5 puts this canvas above or below the second one, which keeps
                // its default order.
                var other = SceneObject.Create<RectTransform>("Other canvas").AddComponent<Canvas>(c => c.SortingOrder = otherOnTop ? 5 : -5);
                var second = SceneObject.Create<RectTransform>("Main canvas").AddComponent<Canvas>();
                (var topCanvas, var bottomCanvas) = otherOnTop ? (other, second) : (second, other);
                // The two conditionals work out so that Bottom goes on the second canvas and Top
                // on the other one, in both cases. When the other canvas is sorted at -5, the
                // button called Top really lies underneath, and Bottom gets the tap.
                bottom = UiScene.Button("Bottom", (otherOnTop ? bottomCanvas : topCanvas).Transform, 100, 100, 100, 100);
                top = UiScene.Button("Top", (otherOnTop ? topCanvas : bottomCanvas).Transform, 120, 120, 100, 100);
                break;
            }
        }
        var clicks = Track(bottom, top);
        ui.Host.Tap(spot);
        ui.Host.Play();

        Assert.Equal($"{expected}x1", Clicked(clicks));
    }

    [Theory]
    [InlineData(true, true, "Topx1")]
    [InlineData(false, true, "Bottomx1")] // the group's graphics let hits through to what lies beneath
    [InlineData(true, false, "none")]     // hit, but not usable: the press stops there
    [InlineData(false, false, "Bottomx1")]
    public void Canvas_groups_let_hits_through_or_stop_clicks(bool blocksRaycasts, bool interactable, string expected)
    {
        using var ui = new UiScene();
        var bottom = UiScene.Button("Bottom", ui.Root, 100, 100, 100, 100);
        var panel = UiScene.Box("Panel", ui.Root, 0, 0, 400, 400);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        // Sits between the group and the button, so the group's settings have to reach through
        // more than one level.
        var inner = UiScene.Box("Inner", panel, 0, 0, 400, 400);
        var top = UiScene.Button("Top", inner, 120, 120, 100, 100);
        var clicks = Track(bottom, top);
        // A frame with the default settings comes first, so the flags set next must take effect on
        // a UI that is already running.
        ui.Frame();

        group.BlocksRaycasts = blocksRaycasts;
        group.Interactable = interactable;
        ui.Host.Tap(spot);
        ui.Host.Play();

        Assert.Equal(expected, Clicked(clicks));
        // Follows the group's Interactable flag alone, whether or not hits are let through.
        Assert.Equal(interactable, top.IsInteractable());
        // True in all four cases: where Top lets the pointer through, Bottom still lies under it.
        Assert.True(UiInput.IsPointerOverUI());
    }

    /// <summary>Takes hits only within a circle around the centre of its rectangle.</summary>
    private sealed class RoundHitArea : UIBehaviour, ICanvasRaycastFilter
    {
        /// <summary>
        /// Is asked about points on the graphic; returning false lets the hit pass to whatever lies
        /// beneath. For the button at 120..220 the centre is 170 and the radius 50, so (122, 122),
        /// about 68 away, is turned down and goes to the square button.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 screenPoint)
        {
            var r = RectTransformUtility.WorldRect(RectTransform!);
            return Vector2.Distance(screenPoint, r.Center) <= r.Width / 2;
        }
    }

    [Theory]
    [InlineData(170f, 170f, "Round")]  // centre of the round button
    [InlineData(122f, 122f, "Square")] // inside the round button's rectangle, outside its circle
    [InlineData(300f, 300f, "")]
    public void A_raycast_filter_decides_which_points_of_a_graphic_take_hits(float x, float y, string expected)
    {
        using var ui = new UiScene();
        var square = UiScene.Button("Square", ui.Root, 100, 100, 100, 100);
        var round = UiScene.Button("Round", ui.Root, 120, 120, 100, 100);
        round.SceneObject.AddComponent<RoundHitArea>();
        var clicks = Track(square, round);
        ui.Frame();

        var hit = UiInput.RaycastTopmost(new Vector2(x, y));
        // A miss has no SceneObject, which is compared as an empty name, and must report itself as
        // not valid.
        Assert.Equal(expected, hit.SceneObject?.Name ?? "");
        Assert.Equal(expected != "", hit.IsValid);

        ui.Host.Tap(new Vector2(x, y));
        ui.Host.Play();
        Assert.Equal(expected == "" ? "none" : $"{expected}x1", Clicked(clicks));
    }

    [Fact]
    public void Fingers_take_over_from_the_mouse_so_a_tap_seen_by_both_clicks_once()
    {
        using var ui = new UiScene();
        var button = UiScene.Button("Button", ui.Root, 100, 100, 100, 100);
        var clicks = Track(button);
        // Lets the host deliver fingers alongside the mouse, the situation this test is about.
        ui.Host.Input.TouchesEnabled = true;

        // Mouse and finger go down at the same spot in one queued step, so the UI sees both in the
        // same frame.
        ui.Host.Enqueue(i => { i.MousePosition = spot; i.SetButton(0, true); i.FingerDown(3, spot); });
        ui.Frame();
        Assert.True(UiInput.IsPointerOverUI());
        // The argument is a finger's id: 3 is down on the button, while no finger 4 exists.
        Assert.True(UiInput.IsPointerOverUI(3));
        Assert.False(UiInput.IsPointerOverUI(4));
        Assert.True(button.IsPointerDown);

        // Both are released together. If each were handled as a pointer of its own, the result
        // would be two clicks.
        ui.Host.Enqueue(i => { i.SetButton(0, false); i.FingerUp(3); });
        ui.Frame(2);
        Assert.Equal("Buttonx1", Clicked(clicks));
        Assert.False(button.IsPointerDown);
    }

    [Fact]
    public void The_pointer_is_over_the_ui_only_above_a_raycast_target()
    {
        using var ui = new UiScene();
        UiScene.Button("Button", ui.Root, 100, 100, 100, 100);
        var decoration = UiScene.Box("Decoration", ui.Root, 300, 300, 100, 100).SceneObject.AddComponent<Image>();
        // Still drawn, but no longer a target, so the pointer above it at (350, 350) counts as
        // being over nothing.
        decoration.RaycastTarget = false;

        ui.Host.Input.MousePosition = spot;
        ui.Frame();
        Assert.True(UiInput.IsPointerOverUI());

        ui.Host.Input.MousePosition = new Vector2(350, 350);
        ui.Frame();
        Assert.False(UiInput.IsPointerOverUI());

        // A point with no graphic at all, to compare with the one over the decoration.
        ui.Host.Input.MousePosition = new Vector2(700, 50);
        ui.Frame();
        Assert.False(UiInput.IsPointerOverUI());
    }

    [Fact]
    public void A_button_shows_hover_press_and_disabled_in_its_target_graphic()
    {
        using var ui = new UiScene();
        var button = UiScene.Button("Button", ui.Root, 100, 100, 100, 100);
        var colors = button.Colors;
        var image = (Image)button.TargetGraphic!;
        // Twelve frames outlast the colour fade; checking earlier would find a mixed tint.
        void Settle() => ui.Frame(12); // past the fade

        // Starts away from the button, so that the normal colour is seen before any hover.
        ui.Host.Input.MousePosition = new Vector2(700, 500);
        Settle();
        Assert.Equal(colors.NormalColor, image.TintColor);

        ui.Host.Input.MousePosition = spot;
        Settle();
        Assert.Equal(colors.HighlightedColor, image.TintColor);

        ui.Host.Input.SetButton(0, true);
        Settle();
        Assert.Equal(colors.PressedColor, image.TintColor);

        // Released before disabling, with the pointer still on the button: the disabled colour has
        // to win over the highlight.
        ui.Host.Input.SetButton(0, false);
        Settle();
        button.Interactable = false;
        Settle();
        Assert.Equal(colors.DisabledColor, image.TintColor);
    }

    [Fact]
    public void Toggles_in_a_group_keep_exactly_one_on_unless_switching_off_is_allowed()
    {
        using var ui = new UiScene();
        var group = ui.Root.SceneObject.AddComponent<ToggleGroup>();
        // The toggles are 150 apart and 100 wide, so a tap at one's centre cannot touch its
        // neighbour.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var rt = UiScene.Box("T" + i, ui.Root, 100 + 150 * i, 100, 100, 100);
            rt.SceneObject.AddComponent<Image>();
            return rt.SceneObject.AddComponent<Toggle>(t => t.Group = group);
        }).ToArray();
        var changes = new List<string>();
        // Logs the name and new state in the order the events arrive, so the order of switching
        // can be checked too.
        foreach (var t in toggles) t.OnValueChanged.AddListener(on => changes.Add($"{t.Name}:{on}"));
        ui.Frame();
        // None was switched on by hand: the group turns on the first one by itself during the
        // first frame.
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.IsOn));

        void TapOn(int i)
        {
            ui.Host.Tap(RectTransformUtility.ScreenCenter(toggles[i].RectTransform!));
            ui.Host.Play();
        }

        // Drops whatever was logged during start-up, leaving only the effect of the tap.
        changes.Clear();
        TapOn(2);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // The old toggle goes off before the new one comes on, so a listener never hears of two
        // being on.
        Assert.Equal(new[] { "T0:False", "T2:True" }, changes);

        changes.Clear();
        TapOn(2); // the only one on stays on
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // The refused switch-off must stay silent, not report off and then on again.
        Assert.Empty(changes);

        group.AllowSwitchOff = true;
        TapOn(2);
        // With AllowSwitchOff the same tap now turns the last one off, and the group does not pick
        // a replacement.
        Assert.Equal(new[] { false, false, false }, toggles.Select(t => t.IsOn));
        Assert.Equal(new[] { "T2:False" }, changes);
    }

    [Theory]
    [InlineData(0, false, 2)]   // right after the first: a double click
    [InlineData(30, false, 1)]  // half a second later: a click of its own
    [InlineData(0, true, 1)]    // quickly, but on another element
    public void A_second_quick_press_on_the_same_element_counts_as_a_double_click(int framesBetween, bool elsewhere, int expected)
    {
        using var ui = new UiScene();
        var first = UiScene.Box("First", ui.Root, 100, 100, 100, 100).SceneObject;
        var second = UiScene.Box("Second", ui.Root, 300, 100, 100, 100).SceneObject;
        // One list shared by both counters, so clicks are recorded in order whichever element
        // receives them.
        var counts = new List<int>();
        foreach (var o in new[] { first, second })
        {
            o.AddComponent<Image>();
            o.AddComponent<ClickCounter>(c => c.Counts = counts);
        }
        ui.Host.Tap(spot);
        ui.Host.Play();
        // Frames run at 60 per second, so 30 of them are half a second, long enough to end a
        // series of clicks.
        ui.Host.RunFrames(framesBetween);
        ui.Host.Tap(elsewhere ? new Vector2(350, 150) : spot);
        ui.Host.Play();

        // The first click counts as 1 in each case; only the second depends on time and target.
        Assert.Equal([1, expected], counts);
    }

    private sealed class ClickCounter : Component, IPointerClickHandler
    {
        /// <summary>
        /// Replaced by the test with a shared list when the component is added.
        /// </summary>
        public List<int> Counts = new();

        public void OnPointerClick(PointerEventData eventData) => Counts.Add(eventData.ClickCount);
    }

    /// <summary>Notes the click count each press arrives with.</summary>
    private sealed class PressCounter : Component, IPointerDownHandler
    {
        /// <summary>
        /// Each counter keeps its own list, so presses on the two elements can be told apart.
        /// </summary>
        public readonly List<int> Counts = new();

        /// <summary>
        /// Reads the count on the press, before the release, so it must already be right at that
        /// moment.
        /// </summary>
        public void OnPointerDown(PointerEventData eventData) => Counts.Add(eventData.ClickCount);
    }

    [Fact]
    public void A_second_press_on_the_same_element_soon_after_arrives_as_a_double_click()
    {
        using var ui = new UiScene();
        var first = UiScene.Box("First", ui.Root, 100, 100, 100, 100).SceneObject;
        first.AddComponent<Image>();
        var a = first.AddComponent<PressCounter>();
        var second = UiScene.Box("Second", ui.Root, 300, 100, 100, 100).SceneObject;
        second.AddComponent<Image>();
        var b = second.AddComponent<PressCounter>();
        void Tap(Vector2 at)
        {
            ui.Host.Tap(at);
            ui.Host.Play();
        }

        // The count keeps rising with quick presses, 1, 2, 3, and does not start again after a
        // double click.
        Tap(spot);
        Tap(spot);
        Tap(spot);
        ui.Frame(30); // half a second: too late for a double click
        Tap(spot);
        // Breaks the series: the press on the second element counts as 1, and so does the return
        // to the first, although no time has passed.
        Tap(new Vector2(350, 150));
        Tap(spot);

        Assert.Equal(new[] { 1, 2, 3, 1, 1 }, a.Counts);
        Assert.Equal(new[] { 1 }, b.Counts);
    }
}
