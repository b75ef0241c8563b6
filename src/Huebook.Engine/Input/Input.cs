/*
 * Turns the raw device state of each frame into the levels, edges and touch phases that
 * application code queries. A host fills a RawInput and passes it to Input.BeginFrame, which keeps
 * the former state as "previous", copies the new one and rebuilds the touch list by comparing
 * finger ids with the last frame. The queries only compare these two snapshots, so their answers
 * stay the same until the next BeginFrame. All of this state is static and shared by the whole
 * process, and Reset returns it to a start state. Screen holds the surface size that hosts report
 * alongside.
 */
using System.Numerics;

namespace Huebook.Engine;

/// <summary>
/// The values are used as array indexes, and Count must stay last because it sizes those arrays.
/// Letters, digits and function keys must each stay consecutive, since KeyMap reaches them by
/// adding an offset.
/// </summary>
public enum KeyCode
{
    None = 0,
    Escape, Space, Return, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Plus, Minus, Equals, KeypadPlus, KeypadMinus,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen during this frame (screen pixels, origin bottom-left).</summary>
public struct Touch
{
    /// <summary>
    /// Identifies the finger across frames; the index passed to GetTouch may change from one frame
    /// to the next.
    /// </summary>
    public int fingerId;
    public Vector2 position;
    /// <summary>
    /// Movement since the last frame; zero in the frames where a touch begins or ends.
    /// </summary>
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}

/// <summary>What a host read from its devices for one frame.</summary>
public sealed class RawInput
{
    public Vector2 MousePosition;
    public readonly bool[] MouseButtons = new bool[3];
    public Vector2 Wheel;
    public readonly bool[] Keys = new bool[(int)KeyCode.Count];
    /// <summary>Fingers down this frame: id and position.</summary>
    public readonly List<(int id, Vector2 position)> Fingers = new();
    public bool MousePresent = true;

    /// <summary>
    /// Copies the contents rather than the references, so the two objects stay independent. The
    /// argument must be another instance, because the finger list is cleared before it is refilled.
    /// </summary>
    public void CopyFrom(RawInput o)
    {
        MousePosition = o.MousePosition;
        Array.Copy(o.MouseButtons, MouseButtons, MouseButtons.Length);
        Wheel = o.Wheel;
        Array.Copy(o.Keys, Keys, Keys.Length);
        Fingers.Clear();
        Fingers.AddRange(o.Fingers);
        MousePresent = o.MousePresent;
    }
}

/// <summary>Input as the application sees it: levels, edges and touches with phases, fixed for the frame.</summary>
public static class Input
{
    private static readonly RawInput current = new();
    private static readonly bool[] prevButtons = new bool[3];
    private static readonly bool[] prevKeys = new bool[(int)KeyCode.Count];
    /// <summary>
    /// The two touch buffers swap roles every frame instead of being allocated anew; only the first
    /// touchCount or lastTouchCount entries are valid.
    /// </summary>
    private static Touch[] touches = new Touch[10];
    private static int touchCount;
    private static Touch[] lastTouches = new Touch[10];
    private static int lastTouchCount;
    private static Vector2 lastMouse;
    private static bool mouseTouchDown;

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

    /// <summary>
    /// Unlike the button queries there is no range check, so a value outside the enum's key range
    /// throws.
    /// </summary>
    public static bool GetKey(KeyCode key) => current.Keys[(int)key];
    public static bool GetKeyDown(KeyCode key) => current.Keys[(int)key] && !prevKeys[(int)key];
    public static bool GetKeyUp(KeyCode key) => !current.Keys[(int)key] && prevKeys[(int)key];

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

    /// <summary>
    /// A fresh RawInput supplies the defaults. The touch buffers keep their size and old contents,
    /// which the zero counts hide.
    /// </summary>
    internal static void Reset()
    {
        current.CopyFrom(new RawInput());
        Array.Clear(prevButtons);
        Array.Clear(prevKeys);
        touchCount = 0;
        lastTouchCount = 0;
        mouseTouchDown = false;
        SimulateTouchWithMouse = false;
    }

    /// <summary>Takes this frame's device state; called by the host before any handler runs.</summary>
    internal static void BeginFrame(RawInput raw)
    {
        // The previous state must be saved before CopyFrom overwrites it, otherwise no edge would
        // ever be seen.
        Array.Copy(current.MouseButtons, prevButtons, 3);
        Array.Copy(current.Keys, prevKeys, prevKeys.Length);
        lastMouse = current.MousePosition;
        current.CopyFrom(raw);
        MouseDelta = current.MousePosition - lastMouse;

        (lastTouches, touches) = (touches, lastTouches);
        // After the swap, touchCount still holds last frame's count, so it is handed over before
        // being set to zero.
        lastTouchCount = touchCount;
        touchCount = 0;

        var fingers = raw.Fingers;
        // Real fingers take precedence: the mouse stands in only when the host reported none. On
        // release no finger 0 is added, so the loop at the end reports it as Ended.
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
            // A touch that already reported its end is dropped here. A finger pressed for two
            // frames thus gives Began, then Moved or Stationary, then Ended at its last known
            // position, then nothing.
            var old = lastTouches[i];
            if (old.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (IndexOf(touches, touchCount, old.fingerId) >= 0) continue;
            Push(new Touch { fingerId = old.fingerId, position = old.position, phase = TouchPhase.Ended, tapCount = 1 });
        }
    }

    private static void AddFinger(int id, Vector2 position)
    {
        // The phase follows from last frame's entry with the same id. An id that is missing there,
        // or had ended, starts a new touch; otherwise the exact difference in position decides
        // between Moved and Stationary.
        int last = IndexOf(lastTouches, lastTouchCount, id);
        var t = new Touch { fingerId = id, position = position, tapCount = 1 };
        if (last < 0 || lastTouches[last].phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            t.phase = TouchPhase.Began;
        }
        else
        {
            t.deltaPosition = position - lastTouches[last].position;
            t.phase = t.deltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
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

    /// <summary>
    /// Searches only the first count entries, since later ones are left over from earlier frames.
    /// </summary>
    private static int IndexOf(Touch[] list, int count, int id)
    {
        for (int i = 0; i < count; i++) if (list[i].fingerId == id) return i;
        return -1;
    }
}

public enum DeviceOrientation
{
    Unknown,
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    FaceUp,
    FaceDown,
}

/// <summary>The drawing surface: the window, or the virtual screen of the headless host.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;
    public static int Height { get; internal set; } = 800;

    /// <summary>Dots per inch of the monitor; 96 when it cannot be told.</summary>
    public static float Dpi { get; internal set; } = 96f;

    /// <summary>The part of the screen not covered by system decorations; the whole window here.</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);

    /// <summary>A desktop has no sensor: the window's shape decides.</summary>
    public static DeviceOrientation DeviceOrientation => Width >= Height ? DeviceOrientation.LandscapeLeft : DeviceOrientation.Portrait;

    /// <summary>
    /// Sizes are raised to at least 1, so a 0 by 0 window becomes 1 by 1 and dividing by the size
    /// stays possible. A DPI that is zero, negative or NaN becomes 96.
    /// </summary>
    internal static void Set(int width, int height, float dpi)
    {
        Width = System.Math.Max(1, width);
        Height = System.Math.Max(1, height);
        Dpi = dpi > 0 ? dpi : 96f;
    }
}
