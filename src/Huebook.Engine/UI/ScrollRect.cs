/*
 * Two paths move the content. Pointer and wheel handlers set its anchored position directly, and
 * LateUpdate then applies glide, spring or clamp once per frame and raises OnValueChanged. Both
 * measure against viewBounds and contentBounds, two boxes in the view's local units that
 * UpdateBounds refills; they go stale as soon as layout or content changes, so refresh them before
 * calling CalculateOffset. During a drag LateUpdate only samples the velocity, which becomes the
 * glide after release. The prev fields hold what listeners were last told about, and are compared
 * to detect movement from any source.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI.Events;

namespace Huebook.Engine.UI;

/// <summary>
/// Moves a content rectangle inside a viewport with pointer drags and the wheel, keeps moving after a release
/// (inertia, slowed by <see cref="DecelerationRate"/> per second) and keeps the content inside the viewport
/// according to <see cref="MovementType"/>. The normalised position is 0 at the left/bottom end and 1 at the
/// right/top end. Put a <see cref="RectMask2D"/> on the viewport to clip the content to it.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Axis-aligned rectangle in the view's local units. As a value type it is copied on
    /// assignment, so the prev boxes do not follow later updates.
    /// </summary>
    private struct Box
    {
        public Vector2 Min;
        public Vector2 Max;
        public readonly Vector2 Size => Max - Min;
        public readonly Vector2 Center => (Min + Max) * 0.5f;
    }

    private RectTransform? content;
    private RectTransform? viewport;
    private float elasticity = 0.1f;
    private float decelerationRate = 0.135f;
    private Vector2 velocity;
    private bool dragging;
    /// <summary>
    /// Pointer and content positions at the start of the drag. OnDrag works from this fixed pair
    /// rather than adding up steps, so an overshoot held back at an edge is undone exactly when the
    /// pointer returns.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;
    private Box viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    private Vector2 prevPosition;
    /// <summary>
    /// False until the first LateUpdate after enabling has recorded a baseline; until then no
    /// change is reported and no drag velocity is sampled.
    /// </summary>
    private bool hasPrev;

    public RectTransform? Content
    {
        get => content;
        set => content = value;
    }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set => viewport = value;
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the spring takes to pull elastic content back.</summary>
    public float Elasticity
    {
        get => elasticity;
        set => elasticity = MathF.Max(0f, value);
    }

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed left after one second of gliding (0: stops at once, 1: never slows).</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>UI units the content moves per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 35f;

    /// <summary>UI units per second the content is moving.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    /// <summary>Raised with the normalised position whenever the content or viewport moved or changed size.</summary>
    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>
    /// Falls back to this object's own rectangle when the viewport is unset or destroyed; null only
    /// if that is missing too.
    /// </summary>
    private RectTransform? ViewRect => viewport is not null && !viewport.IsDestroyed ? viewport : RectTransform;

    public void StopMovement() => velocity = Vector2.Zero;

    // ---- normalised position ----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// Share of the hidden length lying before the view's left or bottom edge. With a view of
    /// 0..100 and content of -50..250, 50 of the 200 hidden units lie before it, giving 0.25.
    /// Content that does not exceed the view has no range to divide by, so the result is just 0 or
    /// 1.
    /// </summary>
    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = UiMath.Get(contentBounds.Size, axis), viewSize = UiMath.Get(viewBounds.Size, axis);
        float viewMin = UiMath.Get(viewBounds.Min, axis), contentMin = UiMath.Get(contentBounds.Min, axis);
        if (contentSize <= viewSize || UiMath.Approximately(contentSize, viewSize)) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// Inverse of GetNormalizedPosition: a value of 0.25 with 200 hidden units puts the content's
    /// lower edge 50 units before the view's. The value is not clamped, so numbers outside 0..1
    /// place the content past its ends. It writes the position directly, so it also moves an axis
    /// whose Horizontal or Vertical flag is off.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        if (content is null) return;
        // Pending layout can still change the content's size, and the hidden length depends on
        // that size.
        UiSystem.EnsureLayout(Transform);
        UpdateBounds();
        float hidden = UiMath.Get(contentBounds.Size, axis) - UiMath.Get(viewBounds.Size, axis);
        float targetMin = UiMath.Get(viewBounds.Min, axis) - value * hidden;
        float current = UiMath.Get(content.AnchoredPosition, axis);
        float next = current + targetMin - UiMath.Get(contentBounds.Min, axis);
        // Differences up to 0.01 units are ignored and leave the velocity alone; a real jump stops
        // the glide on this axis only.
        if (MathF.Abs(current - next) > 0.01f)
        {
            content.AnchoredPosition = UiMath.With(content.AnchoredPosition, axis, next);
            velocity = UiMath.With(velocity, axis, 0f);
            UpdateBounds();
        }
    }

    // ---- pointer ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // Pressing catches gliding content even if no drag follows.
        velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive() || content is null || ViewRect is not { } view) return;
        UpdateBounds();
        // A failed conversion leaves dragging false, so later OnDrag calls do nothing.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, eventData.Position, out pointerStartLocal)) return;
        contentStartPosition = content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != PointerButton.Left || !IsActive() || content is null || ViewRect is not { } view) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, eventData.Position, out var local)) return;
        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocal);
        // CalculateOffset expects a movement relative to the current bounds, hence the
        // subtraction. Adding the result puts the content exactly at the edge it would have
        // passed.
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        // Gives back part of the overshoot so elastic content follows the pointer with growing
        // resistance. Subtracting works because the offset points inwards.
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewBounds.Size.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewBounds.Size.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // The velocity is kept on purpose: LateUpdate turns it into the glide.
        dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || content is null) return;
        UiSystem.EnsureLayout(Transform);
        UpdateBounds();
        var raw = eventData.ScrollDelta;
        // Turning the wheel towards the user shows what lies below (or, in a sideways list, to the right).
        var delta = new Vector2(raw.X, -raw.Y);
        // With one scroll axis, the stronger wheel direction drives it, so an ordinary wheel also
        // works on a sideways list.
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (Horizontal && !Vertical)
        {
            // The negation cancels the earlier flip of Y. A raw Y of -1 becomes delta.X = -1 and
            // moves the content 35 units left at the default sensitivity, revealing what lies to
            // the right.
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = -delta.Y;
            delta.Y = 0f;
        }
        var position = content.AnchoredPosition + delta * ScrollSensitivity;
        // The wheel stops at the edge even in Elastic mode; only dragging and gliding may
        // overshoot.
        if (MovementType != MovementType.Unrestricted) position += CalculateOffset(position - content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    // ---- per frame ----

    protected internal override void LateUpdate()
    {
        if (content is null || content.IsDestroyed) return;
        UiSystem.EnsureLayout(Transform);
        UpdateBounds();
        float dt = GameTime.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A zero time step would divide by zero in the velocity sample below.
        if (dt > 0f)
        {
            if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
            {
                var position = content.AnchoredPosition;
                for (int axis = 0; axis < 2; axis++)
                {
                    float off = UiMath.Get(offset, axis);
                    float v = UiMath.Get(velocity, axis);
                    // The axes are handled separately, so one can spring back while the other
                    // still glides. The spring takes over the glide's velocity through the ref
                    // argument.
                    if (MovementType == MovementType.Elastic && off != 0f)
                    {
                        float p = UiMath.Get(position, axis);
                        p = UiMath.SmoothDamp(p, p + off, ref v, elasticity, dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                        position = UiMath.With(position, axis, p);
                    }
                    else if (Inertia)
                    {
                        // Raising the rate to the power dt makes the slowdown independent of frame
                        // rate: at 0.135, a speed of 1000 is 135 after one second however many
                        // frames that took. Speeds below 1 unit per second are cut to zero, since
                        // the decay alone would never end.
                        v *= MathF.Pow(decelerationRate, dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                        position = UiMath.With(position, axis, UiMath.Get(position, axis) + v * dt);
                    }
                    else
                    {
                        v = 0f;
                    }
                    velocity = UiMath.With(velocity, axis, v);
                }
                if (MovementType == MovementType.Clamped)
                {
                    // The content has not been moved yet, so the bounds still match its current
                    // position and the planned step can be tested against them.
                    var clamp = CalculateOffset(position - content.AnchoredPosition);
                    position += clamp;
                    // Gliding into an edge ends the glide along that axis.
                    if (clamp.X != 0f) velocity.X = 0f;
                    if (clamp.Y != 0f) velocity.Y = 0f;
                }
                SetContentAnchoredPosition(position);
            }
            if (dragging && Inertia && hasPrev)
            {
                var newVelocity = (content.AnchoredPosition - prevPosition) / dt;
                // Smooths the sampled drag speed: a 0.02 s frame takes over 20% of the new value,
                // and frames of 0.1 s or more take all of it. Holding the pointer still lets the
                // speed fade, so a late release does not fling the content.
                velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
            }
        }
        if (!hasPrev || !Same(viewBounds, prevViewBounds) || !Same(contentBounds, prevContentBounds) || content.AnchoredPosition != prevPosition)
        {
            UpdateBounds();
            bool first = !hasPrev;
            // The baseline is stored before listeners run, so if one of them moves the content,
            // the next frame sees a change and reports it.
            UpdatePrevData();
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private static bool Same(Box a, Box b) => a.Min == b.Min && a.Max == b.Max;

    private void UpdatePrevData()
    {
        prevPosition = content?.AnchoredPosition ?? Vector2.Zero;
        prevViewBounds = viewBounds;
        prevContentBounds = contentBounds;
        hasPrev = true;
    }

    protected internal override void OnEnable()
    {
        dragging = false;
        hasPrev = false;
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    /// <summary>
    /// Common exit for drag, wheel and glide. It keeps the current coordinate on a disabled axis
    /// and refreshes the bounds after a move.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>
    /// Maps an overshoot to a smaller one that approaches but never reaches the view size. For 50
    /// units past the edge of a 100-unit view: 1 - 1 / 1.275 is about 0.216, so the content shows
    /// about 21.6 units of overshoot. The sign of the input is kept.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    // ---- bounds ----

    private void UpdateBounds()
    {
        var view = ViewRect;
        if (view is null)
        {
            viewBounds = default;
            contentBounds = default;
            return;
        }
        var vr = view.Rect;
        viewBounds = new Box { Min = vr.Min, Max = vr.Max };
        if (content is null || content.IsDestroyed)
        {
            contentBounds = default;
            return;
        }
        // Content corners in the viewport's units.
        var toView = content.LocalToWorldMatrix * view.WorldToLocalMatrix;
        var cr = content.Rect;
        var a = Vector3.Transform(new Vector3(cr.XMin, cr.YMin, 0), toView);
        var b = Vector3.Transform(new Vector3(cr.XMax, cr.YMax, 0), toView);
        // Two opposite corners suffice while the content is not rotated against the view; Min and
        // Max put them in order when a negative scale swaps them.
        var min = Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        var max = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        var size = max - min;
        var centre = (min + max) * 0.5f;
        // Content smaller than the view behaves as if it were as large, placed by its pivot.
        var excess = viewBounds.Size - size;
        var pivot = content.Pivot;
        if (excess.X > 0f)
        {
            // Shifts the centre so that the padding leaves the pivot side in place. Content at
            // 0..40 with pivot 0 in a 0..100 view has an excess of 60, so its centre moves from 20
            // to 50 and the box becomes 0..100.
            centre.X -= excess.X * (pivot.X - 0.5f);
            size.X = viewBounds.Size.X;
        }
        if (excess.Y > 0f)
        {
            centre.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = viewBounds.Size.Y;
        }
        contentBounds = new Box { Min = centre - size * 0.5f, Max = centre + size * 0.5f };
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to stay inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        // Callers rely on zero here to mean that no edge applies, which also keeps the spring off.
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = contentBounds.Min;
        var max = contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            float maxOffset = viewBounds.Max.X - max.X;
            float minOffset = viewBounds.Min.X - min.X;
            // A negative minOffset means a gap at the left: content -50..250 moved by 70 starts at
            // 20 in a 0..100 view, giving -20. UpdateBounds pads short content to the view's size,
            // so a gap opens at one end only. The 0.001 tolerance keeps rounding noise from
            // starting the spring.
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            float maxOffset = viewBounds.Max.Y - max.Y;
            float minOffset = viewBounds.Min.Y - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }
}
