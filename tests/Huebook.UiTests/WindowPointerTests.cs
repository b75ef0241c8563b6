/*
 * Checks that scripted clicks, drags, wheel turns, keys and typed text reach the UI and the
 * per-frame input state. Window builds the shared scene, HostSteps plays the input, and small
 * probe components record what their Update sees in each frame. A probe therefore notices an event
 * that is delivered twice, which the state of a control alone might hide. The points used in the
 * tests come from the layout in Window and have to move with it.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Hosts;
using Huebook.Engine.Input;
using Huebook.Engine.UI;
using Huebook.TestSupport;

namespace Huebook.UiTests;

/// <summary>Scripted input in the window enters as raylib input events and reaches the UI as a real mouse's would.</summary>
public sealed class WindowPointerTests
{
    /// <summary>Counts the frames that saw a key go down.</summary>
    private sealed class KeyProbe : Component
    {
        public int Presses;

        protected override void Update()
        {
            // GetKeyDown holds only for the frame in which the key goes down, so a key held over
            // several frames still counts once.
            if (Input.GetKeyDown(KeyCode.Escape)) Presses++;
        }
    }

    /// <summary>
    /// Places a box by its lower left corner, so the numbers double as screen points: the button at
    /// 20, 20 of 100 x 60 has its centre at (70, 50).
    /// </summary>
    private static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    // A 400 x 300 window: a button at the lower left and a 200 x 200 list at (180, 50) that can hide 800 units.
    private static (WindowHost host, Button button, ScrollRect list) Window()
    {
        var host = new WindowHost(new HostOptions { Width = 400, Height = 300, Audio = false });
        var root = SceneObject.Create<RectTransform>("Canvas").AddComponent<Canvas>().Transform;
        var button = Box("Button", root, 20, 20, 100, 60).SceneObject;
        button.AddComponent<Image>();
        var view = Box("View", root, 180, 50, 200, 200);
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask2D>();
        var content = (RectTransform)SceneObject.Create<RectTransform>("Content", view).Transform;
        // Anchored along the view's top edge and stretched over its width, so the 0 in SizeDelta
        // means as wide as the view. At offset 0 the top of the 1000 units shows, and 1000 - 200 =
        // 800 lie hidden below.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(0, 1000);
        var list = view.SceneObject.AddComponent<ScrollRect>(s =>
        {
            s.Content = content;
            s.Horizontal = false;
            s.MovementType = MovementType.Clamped;
        });
        host.RunFrames(2);
        // The host is handed to the caller, and each test disposes it through its own using
        // variable.
        return (host, button.AddComponent<Button>(), list);
    }

    [Fact]
    public void A_scripted_tap_clicks_the_button_under_it_and_a_tap_beside_it_does_not()
    {
        var (host, button, _) = Window();
        using var window = host;
        var steps = new HostSteps(host);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        steps.Click("Canvas/Button");
        Assert.Equal(1, clicks);
        Assert.Equal(HostSteps.CentreOf(button), Input.MousePosition);
        // The button ends at x = 120 and the list starts at 180, so this point hits neither.
        steps.Click(new Vector2(150, 20));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_scripted_drag_and_wheel_scroll_the_list_and_a_key_press_is_seen_once()
    {
        var (host, _, list) = Window();
        using var window = host;
        var steps = new HostSteps(host);
        var probe = new SceneObject("Probe").AddComponent<KeyProbe>();
        // The offset is 0 at the top of the list and grows as the list scrolls down.
        float Y() => list.Content!.AnchoredPosition.Y;

        steps.Wheel(-1f, new Vector2(280, 150));
        Assert.Equal(list.ScrollSensitivity, Y(), 3);
        steps.Wheel(-1f, new Vector2(100, 150)); // beside the list
        Assert.Equal(list.ScrollSensitivity, Y(), 3);

        // Ends any movement left from the wheel, so that the difference measured below comes from
        // the drag alone.
        list.StopMovement();
        float before = Y();
        steps.Drag(new Vector2(280, 100), new Vector2(280, 160), frames: 6);
        list.StopMovement();
        // The pointer moves up by 60. The list may follow by less, as part of the way can pass
        // before the drag takes hold, but not by more.
        Assert.InRange(Y() - before, 40f, 60f);

        steps.Key(KeyCode.Escape);
        // Two further frames give a repeated key press the chance to show up in the count.
        host.RunFrames(2);
        Assert.Equal(1, probe.Presses);
    }

    /// <summary>Collects the characters and letter keys each frame saw.</summary>
    private sealed class TypingProbe : Component
    {
        public readonly System.Text.StringBuilder Typed = new();
        public readonly System.Text.StringBuilder Keys = new();

        protected override void Update()
        {
            Typed.Append(Input.InputString);
            // Walks the letter keys in order and writes each as a lower-case letter, so a capital
            // typed with Shift is recorded by its key alone.
            for (var k = KeyCode.A; k <= KeyCode.Z; k++)
                if (Input.GetKeyDown(k)) Keys.Append((char)('a' + (k - KeyCode.A)));
        }
    }

    [Fact]
    public void Typed_text_reaches_the_frame_once_with_its_keys_and_fills_a_clicked_text_field()
    {
        var (host, _, _) = Window();
        using var window = host;
        var steps = new HostSteps(host);
        var probe = new SceneObject("Probe").AddComponent<TypingProbe>();
        var root = SceneObject.Find("Canvas")!.Transform;
        var box = Box("Field", root, 20, 220, 150, 40);
        box.SceneObject.AddComponent<Image>();
        var field = box.SceneObject.AddComponent<TextField>();
        host.RunFrames(2);

        // No field has the focus. Every character arrives as text, but only letters A to Z count
        // as keys, so the space, the é and the 2 are missing from "lake".
        steps.Type("Lake é2");
        Assert.Equal("Lake é2", probe.Typed.ToString());
        Assert.Equal("lake", probe.Keys.ToString());
        Assert.Equal("", field.Value);

        // The click gives the field the focus. The probe is emptied afterwards, so it holds only
        // what is typed from here on.
        steps.Click(field);
        probe.Typed.Clear();
        probe.Keys.Clear();
        steps.Type("pond");
        steps.Key(KeyCode.Backspace);
        // "pond" loses its last letter, the caret goes to the start, and "A " is put in front: "A
        // pon".
        steps.Key(KeyCode.Home);
        steps.Type("A ");
        // the field took the characters; the keys stayed away from everyone else
        Assert.Equal("A pon", field.Value);
        // InputString still carries the characters while a field has the focus. Backspace and Home
        // add none.
        Assert.Equal("pondA ", probe.Typed.ToString());
        Assert.Equal("", probe.Keys.ToString());
    }
}
