using System.Numerics;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Events;

namespace Huebook.UI;

/// <summary>
/// Turns a horizontal scroll view into a pager: between drags the view glides to a whole page, and a drag
/// that covers enough of a page turns one page, never more.
/// </summary>
public sealed class UIScrollSnap : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Share of a page a drag must cover to turn the page.</summary>
    public float MovementTreshold = 0.2f;

    /// <summary>Speed of the glide towards the page.</summary>
    public float ScrollSpeed = 10f;

    /// <summary>The parent of the pages; its child count is the page count (set in the scene).</summary>
    public Transform? PagesContainer;

    private Vector2 lastPosition;
    private Vector2 displacement;
    private float scrollSnapStep;
    private ScrollRect? scrollRect;
    private int snaps = 5;
    private int snapTo;
    private bool dragging;

    public int Snaps => snaps;

    /// <summary>The page the view glides to, from 0.</summary>
    public int SnapTo
    {
        get => snapTo;
        set => snapTo = Math.Clamp(value, 0, Math.Max(0, snaps - 1));
    }

    public bool Dragging => dragging;

    /// <summary>The width of one page: the viewport's.</summary>
    public float ScrollSnapStep => scrollSnapStep;

    public Vector2 Displacement => displacement;

    protected override void Awake()
    {
        scrollRect = GetComponent<ScrollRect>();
        if (scrollRect is null)
        {
            DebugLog.LogError($"UIScrollSnap on {SceneObject.Name}: no scroll view on the object.");
            return;
        }
        var viewport = scrollRect.Viewport ?? RectTransform;
        scrollSnapStep = viewport?.Rect.Width ?? 0f;
        DebugLog.LogFormat("Viewport width: {0}", scrollSnapStep);
        snaps = 5;
    }

    protected override void Update()
    {
        if (dragging || scrollRect is null || scrollRect.IsDestroyed) return;
        // One page has nowhere to go; its only position is the start.
        float target = snaps > 1 ? snapTo / (float)(snaps - 1) : 0f;
        float current = scrollRect.HorizontalNormalizedPosition;
        scrollRect.HorizontalNormalizedPosition = float.Lerp(current, target, Math.Clamp(GameTime.DeltaTime * ScrollSpeed, 0f, 1f));
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (PagesContainer is not null && !PagesContainer.IsDestroyed) snaps = PagesContainer.ChildCount;
        lastPosition = eventData.Position;
        displacement = Vector2.Zero;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Pointer positions are pixels, the page width is UI units: compare like with like on a scaled canvas.
        displacement += (eventData.Position - lastPosition) / CanvasScale;
        lastPosition = eventData.Position;
    }

    private float CanvasScale
    {
        get
        {
            float s = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
            return s > 0f ? s : 1f;
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (MathF.Abs(displacement.X) > MovementTreshold * scrollSnapStep)
        {
            snapTo = Math.Clamp(snapTo - (int)MathF.Round(MathF.Sign(displacement.X)), 0, Math.Max(0, snaps - 1));
        }
        dragging = false;
    }
}
