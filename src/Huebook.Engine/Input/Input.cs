using System.Numerics;

namespace Huebook.Engine.Input;

/// <summary>Input as the application sees it: levels, edges and touches with phases, fixed for the frame.</summary>
public static class Input
{
    private static readonly RawInput current = new();
    private static readonly bool[] prevButtons = new bool[3];
    private static readonly bool[] prevKeys = new bool[(int)KeyCode.Count];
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

    public static bool GetMouseButton(int button) => (uint)button < 3 && current.MouseButtons[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && current.MouseButtons[button] && !prevButtons[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && !current.MouseButtons[button] && prevButtons[button];

    public static bool GetKey(KeyCode key) => current.Keys[(int)key];
    public static bool GetKeyDown(KeyCode key) => current.Keys[(int)key] && !prevKeys[(int)key];
    public static bool GetKeyUp(KeyCode key) => !current.Keys[(int)key] && prevKeys[(int)key];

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
    }

    /// <summary>Takes this frame's device state; called by the host before any handler runs.</summary>
    internal static void BeginFrame(RawInput raw)
    {
        Array.Copy(current.MouseButtons, prevButtons, 3);
        Array.Copy(current.Keys, prevKeys, prevKeys.Length);
        lastMouse = current.MousePosition;
        current.CopyFrom(raw);
        MouseDelta = current.MousePosition - lastMouse;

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
