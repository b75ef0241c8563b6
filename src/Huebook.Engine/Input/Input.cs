using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.Input;

/// <summary>
/// Input as the application sees it: levels, edges and touches with phases, fixed for the frame. While a text
/// field holds the keyboard, the key queries answer as if no key were down, so shortcuts stay quiet while the user
/// types; the field reads the keys through its own door.
/// </summary>
public static class Input
{
    /// <summary>Seconds a key is held before it starts repeating, and between repeats after that.</summary>
    public const double RepeatDelay = 0.5;
    public const double RepeatInterval = 1.0 / 30.0;

    private static readonly RawInput current = new();
    private static readonly bool[] prevButtons = new bool[3];
    private static readonly bool[] prevKeys = new bool[(int)KeyCode.Count];
    private static Touch[] touches = new Touch[10];
    private static int touchCount;
    private static Touch[] lastTouches = new Touch[10];
    private static int lastTouchCount;
    private static Vector2 lastMouse;
    private static bool mouseTouchDown;
    private static readonly bool[] repeats = new bool[(int)KeyCode.Count];
    private static readonly double[] repeatDue = new double[(int)KeyCode.Count];
    private static string typed = "";
    private static object? keyboardOwner;
    private static bool keyboardTaken;

    /// <summary>Turns a left-button drag into touch 0 (for desktop code paths written for fingers).</summary>
    public static bool SimulateTouchWithMouse { get; set; }

    public static Vector2 MousePosition => current.MousePosition;
    public static Vector2 MouseDelta { get; private set; }
    public static Vector2 MouseScrollDelta => current.Wheel;
    public static bool MousePresent => current.MousePresent;

    /// <summary>
    /// The cast to uint turns a negative button into a huge number, so one comparison rejects both
    /// ends and unknown buttons read as not pressed.
    /// </summary>
    public static bool GetMouseButton(int button) => (uint)button < 3 && current.MouseButtons[button];
    /// <summary>
    /// Down and Up are edges: each holds for the one frame in which the level differs from the
    /// previous snapshot.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && current.MouseButtons[button] && !prevButtons[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && !current.MouseButtons[button] && prevButtons[button];

    public static bool GetKey(KeyCode key) => !keyboardTaken && Key(key);
    public static bool GetKeyDown(KeyCode key) => !keyboardTaken && KeyDown(key);
    public static bool GetKeyUp(KeyCode key) => !keyboardTaken && KeyUp(key);

    /// <summary>True on the frame a key goes down and again each time a held key repeats.</summary>
    public static bool GetKeyRepeat(KeyCode key) => !keyboardTaken && KeyRepeat(key);

    /// <summary>The characters typed this frame, in order; empty when none.</summary>
    public static string InputString => typed;

    /// <summary>
    /// Whether a text field holds the keyboard this frame. It stays set for the rest of the frame in which the
    /// field lets go, so the Escape or Enter that ended the edit does not reach a shortcut too.
    /// </summary>
    public static bool KeyboardTaken => keyboardTaken;

    /// <summary>What holds the keyboard now (a focused text field), or null.</summary>
    public static object? KeyboardOwner => keyboardOwner;

    internal static bool Key(KeyCode key) => current.Keys[(int)key];
    internal static bool KeyDown(KeyCode key) => current.Keys[(int)key] && !prevKeys[(int)key];
    internal static bool KeyUp(KeyCode key) => !current.Keys[(int)key] && prevKeys[(int)key];
    internal static bool KeyRepeat(KeyCode key) => repeats[(int)key];

    internal static void TakeKeyboard(object owner)
    {
        keyboardOwner = owner;
        keyboardTaken = true;
    }

    internal static void ReleaseKeyboard(object owner)
    {
        if (keyboardOwner == owner) keyboardOwner = null;
    }

    /// <summary>
    /// True while anything is held, mouse buttons included, not only in the frame of the press.
    /// </summary>
    public static bool AnyKey
    {
        get
        {
            foreach (var k in current.Keys) if (k) return true;
            foreach (var b in current.MouseButtons) if (b) return true;
            return false;
        }
    }

    public static int TouchCount => touchCount;

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return touches[index];
    }

    /// <summary>
    /// A view of the live buffer, which BeginFrame reuses. Copy the touches to keep them beyond the
    /// frame.
    /// </summary>
    public static ReadOnlySpan<Touch> Touches => touches.AsSpan(0, touchCount);

    /// <summary>Files dropped onto the window this frame (full paths), seen for that frame only.</summary>
    public static IReadOnlyList<string> DroppedFiles => current.DroppedFiles;

    internal static void Reset()
    {
        current.CopyFrom(new RawInput());
        Array.Clear(prevButtons);
        Array.Clear(prevKeys);
        touchCount = 0;
        lastTouchCount = 0;
        mouseTouchDown = false;
        SimulateTouchWithMouse = false;
        Array.Clear(repeats);
        typed = "";
        keyboardOwner = null;
        keyboardTaken = false;
    }

    /// <summary>Takes this frame's device state; called by the host before any handler runs.</summary>
    internal static void BeginFrame(RawInput raw)
    {
        Array.Copy(current.MouseButtons, prevButtons, 3);
        Array.Copy(current.Keys, prevKeys, prevKeys.Length);
        lastMouse = current.MousePosition;
        current.CopyFrom(raw);
        MouseDelta = current.MousePosition - lastMouse;
        typed = raw.Typed.Length == 0 ? "" : raw.Typed.ToString();
        keyboardTaken = keyboardOwner is not null;
        UpdateRepeats(GameTime.UnscaledTimeAsDouble);

        (lastTouches, touches) = (touches, lastTouches);
        lastTouchCount = touchCount;
        touchCount = 0;

        var fingers = raw.Fingers;
        if (SimulateTouchWithMouse && fingers.Count == 0)
        {
            if (current.MouseButtons[0]) AddFinger(0, current.MousePosition);
            else if (mouseTouchDown) { /* ended below */ }
            mouseTouchDown = current.MouseButtons[0];
        }
        for (int i = 0; i < fingers.Count; i++) AddFinger(fingers[i].id, fingers[i].position);

        // Fingers that were down last frame and are gone now report Ended once.
        for (int i = 0; i < lastTouchCount; i++)
        {
            var old = lastTouches[i];
            if (old.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (IndexOf(touches, touchCount, old.FingerId) >= 0) continue;
            Push(new Touch { FingerId = old.FingerId, Position = old.Position, Phase = TouchPhase.Ended, TapCount = 1 });
        }
    }

    private static void UpdateRepeats(double now)
    {
        for (int k = 0; k < repeats.Length; k++)
        {
            if (!current.Keys[k])
            {
                repeats[k] = false;
                continue;
            }
            if (!prevKeys[k])
            {
                repeats[k] = true;
                repeatDue[k] = now + RepeatDelay;
                continue;
            }
            repeats[k] = now >= repeatDue[k];
            // One repeat a frame at most: a slow frame does not fire a burst.
            if (repeats[k]) repeatDue[k] = System.Math.Max(repeatDue[k] + RepeatInterval, now);
        }
    }

    private static void AddFinger(int id, Vector2 position)
    {
        int last = IndexOf(lastTouches, lastTouchCount, id);
        var t = new Touch { FingerId = id, Position = position, TapCount = 1 };
        if (last < 0 || lastTouches[last].Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            t.Phase = TouchPhase.Began;
        }
        else
        {
            t.DeltaPosition = position - lastTouches[last].Position;
            t.Phase = t.DeltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        Push(t);
    }

    private static void Push(Touch t)
    {
        // Both buffers grow together, from 10 to 20 at first, so they keep equal length across
        // swaps. Array.Resize keeps the entries, which matters because last frame's touches are
        // still being compared.
        if (touchCount == touches.Length)
        {
            Array.Resize(ref touches, touches.Length * 2);
            Array.Resize(ref lastTouches, touches.Length);
        }
        touches[touchCount++] = t;
    }

    private static int IndexOf(Touch[] list, int count, int id)
    {
        for (int i = 0; i < count; i++) if (list[i].FingerId == id) return i;
        return -1;
    }
}
