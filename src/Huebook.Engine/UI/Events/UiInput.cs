using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Input;

namespace Huebook.Engine.UI.Events;

using Input = Huebook.Engine.Input.Input;

/// <summary>
/// Routes the pointer to the UI, once per frame: the mouse (left button) or, while fingers are down, each touch.
/// The topmost raycast target under a pointer decides who gets its events: enter and exit as it moves, down on
/// press, up and click on release (click only if released over the element that took the press and no drag
/// happened), the drag events once it moved <see cref="PixelDragThreshold"/> pixels with the button held, and
/// the wheel. Each event goes to the first object from the hit element upwards that handles it.
/// </summary>
public static class UiInput
{
    public delegate void EventFunction<in T>(T handler, PointerEventData eventData);

    private static readonly PointerEventData mouse = new() { PointerId = -1 };
    private static readonly Dictionary<int, PointerEventData> touches = new();
    private static readonly List<int> staleTouches = new(4);
    private static int processedFrame = -1;
    private const float DoubleClickTime = 0.3f;

    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = static (h, d) => h.OnPointerEnter(d);
    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = static (h, d) => h.OnPointerExit(d);
    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = static (h, d) => h.OnPointerDown(d);
    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = static (h, d) => h.OnPointerUp(d);
    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = static (h, d) => h.OnPointerClick(d);
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler = static (h, d) => h.OnInitializePotentialDrag(d);
    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = static (h, d) => h.OnBeginDrag(d);
    public static readonly EventFunction<IDragHandler> DragHandler = static (h, d) => h.OnDrag(d);
    public static readonly EventFunction<IEndDragHandler> EndDragHandler = static (h, d) => h.OnEndDrag(d);
    public static readonly EventFunction<IScrollHandler> ScrollHandler = static (h, d) => h.OnScroll(d);

    /// <summary>When false the UI gets no pointer events (hit tests still answer).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Screen pixels a pressed pointer must move before a drag starts.</summary>
    public static int PixelDragThreshold { get; set; } = 10;

    /// <summary>The mouse pointer as last processed.</summary>
    public static PointerEventData MousePointer => mouse;

    internal static void ResetState()
    {
        ClearPointer(mouse);
        touches.Clear();
        processedFrame = -1;
        Enabled = true;
        PixelDragThreshold = 10;
    }

    private static void ClearPointer(PointerEventData d)
    {
        d.PointerEnter = null;
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.PointerDrag = null;
        d.Dragging = false;
        d.EligibleForClick = false;
        d.ClickCount = 0;
        d.LastPressTarget = null;
        d.PointerCurrentRaycast = default;
        d.PointerPressRaycast = default;
    }

    // ---- queries ----

    /// <summary>Whether the mouse, or any finger while fingers are down, is over a raycast target.</summary>
    public static bool IsPointerOverUI()
    {
        var all = Input.Touches;
        if (all.Length > 0)
        {
            for (int i = 0; i < all.Length; i++)
            {
                if (RaycastTopmost(all[i].Position).IsValid) return true;
            }
            return false;
        }
        return Toast.IsOverAction(Input.MousePosition) || RaycastTopmost(Input.MousePosition).IsValid;
    }

    /// <summary>Whether one pointer (-1 the mouse, else a finger id) is over a raycast target.</summary>
    public static bool IsPointerOverUI(int pointerId)
    {
        if (pointerId < 0) return Toast.IsOverAction(Input.MousePosition) || RaycastTopmost(Input.MousePosition).IsValid;
        var all = Input.Touches;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].FingerId == pointerId) return RaycastTopmost(all[i].Position).IsValid;
        }
        return false;
    }

    /// <summary>The topmost raycast target under a screen point (invalid when there is none).</summary>
    public static RaycastResult RaycastTopmost(Vector2 screenPoint)
    {
        EnsureCanvasesFresh();
        UiSystem.RaycastTopmost(screenPoint, out var r);
        return r;
    }

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        EnsureCanvasesFresh();
        UiSystem.RaycastAll(screenPoint, results);
    }

    private static int freshFrame = -1;

    private static void EnsureCanvasesFresh()
    {
        // Within a frame one refresh serves every query; between frames (tests, tools) the UI may have changed.
        if (freshFrame == GameTime.FrameCount && Runtime.InFrame) return;
        freshFrame = GameTime.FrameCount;
        UiSystem.RefreshAll();
    }

    // ---- event delivery ----

    /// <summary>Calls <paramref name="function"/> on every enabled handler of type T on the object; true if there was one.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData data, EventFunction<T> function) where T : class
    {
        if (target is null || target.IsDestroyed) return false;
        bool any = false;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].IsActiveAndEnabled) continue;
            any = true;
            try
            {
                function(handler, data);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            if (target.IsDestroyed) break;
        }
        return any;
    }

    /// <summary>Sends the event to the first object from <paramref name="root"/> upwards that handles it, and returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, PointerEventData data, EventFunction<T> function) where T : class
    {
        var target = GetEventHandler<T>(root);
        if (target is null) return null;
        Execute(target, data, function);
        return target;
    }

    /// <summary>The first object from <paramref name="root"/> upwards with an enabled handler of type T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class
    {
        for (Transform? t = root?.Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (so.IsDestroyed) return null;
            var comps = so.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return so;
            }
        }
        return null;
    }

    // ---- the frame ----

    /// <summary>Handles this frame's pointer input; runs once per frame whoever asks first.</summary>
    internal static void ProcessFrame()
    {
        int frame = GameTime.FrameCount;
        if (processedFrame == frame) return;
        processedFrame = frame;
        UiSystem.UpdatePlacements();
        freshFrame = -1;
        EnsureCanvasesFresh();
        if (!Enabled) return;

        var all = Input.Touches;
        if (all.Length > 0)
        {
            // Fingers take over: the mouse's hover ends while they are down.
            if (mouse.PointerEnter is not null) HandleEnterExit(mouse, null);
            for (int i = 0; i < all.Length; i++) ProcessTouch(all[i]);
            DropLostTouches(all);
            return;
        }
        if (touches.Count > 0) DropLostTouches(all);
        ProcessMouse();
    }

    private static void ProcessMouse()
    {
        var d = mouse;
        d.Reset();
        d.Position = Input.MousePosition;
        d.Delta = Input.MouseDelta;
        d.ScrollDelta = Input.MouseScrollDelta;
        d.Button = PointerButton.Left;
        UiSystem.RaycastTopmost(d.Position, out var hit);
        d.PointerCurrentRaycast = hit;

        bool pressed = Input.GetMouseButtonDown(0);
        bool released = Input.GetMouseButtonUp(0);
        // A toast's button lies over everything: its press and release are not the UI's.
        if (Toast.TakePointer(d.Position, pressed, released))
        {
            HandleEnterExit(d, null);
            return;
        }
        // A press whose release went unseen (focus lost) is finished first.
        if (pressed && d.PointerPress is not null) Release(d, hit.SceneObject);
        if (pressed) Press(d, hit.SceneObject, hit);
        if (released) Release(d, hit.SceneObject);
        HandleEnterExit(d, hit.SceneObject);
        if (Input.GetMouseButton(0) && !released) ProcessDrag(d);

        if (d.IsScrolling())
        {
            var handler = GetEventHandler<IScrollHandler>(hit.SceneObject);
            Execute(handler, d, ScrollHandler);
        }
    }

    private static void ProcessTouch(in Touch touch)
    {
        if (!touches.TryGetValue(touch.FingerId, out var d))
        {
            d = new PointerEventData { PointerId = touch.FingerId };
            touches[touch.FingerId] = d;
        }
        d.Reset();
        bool pressed = touch.Phase == TouchPhase.Began;
        bool released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        d.Position = touch.Position;
        d.Delta = pressed ? Vector2.Zero : touch.DeltaPosition;
        d.ScrollDelta = Vector2.Zero;
        d.Button = PointerButton.Left;
        UiSystem.RaycastTopmost(d.Position, out var hit);
        d.PointerCurrentRaycast = hit;

        if (pressed)
        {
            HandleEnterExit(d, hit.SceneObject);
            Press(d, hit.SceneObject, hit);
        }
        if (released)
        {
            Release(d, hit.SceneObject);
            HandleEnterExit(d, null);
            return;
        }
        HandleEnterExit(d, hit.SceneObject);
        ProcessDrag(d);
    }

    private static void DropLostTouches(ReadOnlySpan<Touch> all)
    {
        staleTouches.Clear();
        foreach (var id in touches.Keys)
        {
            bool seen = false;
            for (int i = 0; i < all.Length; i++) seen |= all[i].FingerId == id;
            if (!seen) staleTouches.Add(id);
        }
        foreach (var id in staleTouches)
        {
            var d = touches[id];
            if (d.PointerPress is not null || d.PointerDrag is not null) Release(d, null);
            HandleEnterExit(d, null);
            touches.Remove(id);
        }
    }

    private static void Press(PointerEventData d, SceneObject? over, RaycastResult hit)
    {
        d.EligibleForClick = true;
        d.Delta = Vector2.Zero;
        d.Dragging = false;
        d.UseDragThreshold = true;
        d.PressPosition = d.Position;
        d.PointerPressRaycast = hit;

        var downTarget = GetEventHandler<IPointerDownHandler>(over);
        var pressTarget = downTarget ?? GetEventHandler<IPointerClickHandler>(over);
        float now = GameTime.UnscaledTime;
        // Counted before the down event goes out, so its handler knows a double click. The previous press has been
        // released by now, so its target is kept apart from PointerPress.
        if (pressTarget is not null && pressTarget == d.LastPressTarget && now - d.ClickTime < DoubleClickTime) d.ClickCount++;
        else d.ClickCount = 1;
        d.ClickTime = now;
        d.LastPressTarget = pressTarget;
        if (downTarget is not null) Execute(downTarget, d, PointerDownHandler);
        d.PointerPress = pressTarget;
        d.RawPointerPress = over;
        d.PointerDrag = GetEventHandler<IDragHandler>(over);
        if (d.PointerDrag is not null) Execute(d.PointerDrag, d, InitializePotentialDragHandler);
    }

    private static void Release(PointerEventData d, SceneObject? over)
    {
        Execute(d.PointerPress, d, PointerUpHandler);
        var clickTarget = GetEventHandler<IPointerClickHandler>(over);
        if (d.PointerPress is not null && d.PointerPress == clickTarget && d.EligibleForClick) Execute(d.PointerPress, d, PointerClickHandler);
        if (d.PointerDrag is not null && d.Dragging) Execute(d.PointerDrag, d, EndDragHandler);
        d.EligibleForClick = false;
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.Dragging = false;
        d.PointerDrag = null;
    }

    private static void ProcessDrag(PointerEventData d)
    {
        if (d.PointerDrag is null || !d.IsPointerMoving()) return;
        if (d.PointerDrag.IsDestroyed)
        {
            d.PointerDrag = null;
            return;
        }
        if (!d.Dragging)
        {
            float threshold = PixelDragThreshold;
            if (d.UseDragThreshold && (d.PressPosition - d.Position).LengthSquared() < threshold * threshold) return;
            Execute(d.PointerDrag, d, BeginDragHandler);
            d.Dragging = true;
        }
        if (d.PointerPress is not null && d.PointerPress != d.PointerDrag)
        {
            // The press became a drag of something else: the pressed element lets go without a click.
            Execute(d.PointerPress, d, PointerUpHandler);
            d.EligibleForClick = false;
            d.PointerPress = null;
            d.RawPointerPress = null;
        }
        if (d.PointerDrag is not null) Execute(d.PointerDrag, d, DragHandler);
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it entered, up to their common ancestor.</summary>
    private static void HandleEnterExit(PointerEventData d, SceneObject? target)
    {
        var old = d.PointerEnter;
        if (old == target) return;
        if (old is not null && old.IsDestroyed) old = null;
        var common = CommonAncestor(old, target);
        for (Transform? t = old?.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            if (t.SceneObject.IsDestroyed) break;
            Execute(t.SceneObject, d, PointerExitHandler);
        }
        d.PointerEnter = target;
        for (Transform? t = target?.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            Execute(t.SceneObject, d, PointerEnterHandler);
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (Transform? x = a.Transform; x is not null; x = x.Parent)
        {
            for (Transform? y = b.Transform; y is not null; y = y.Parent)
            {
                if (x == y) return x.SceneObject;
            }
        }
        return null;
    }
}
