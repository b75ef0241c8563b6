using System.Numerics;
using Huebook.Engine.Core;

namespace Huebook.Engine.UI;

/// <summary>
/// A transform that places a rectangle inside its parent's rectangle: anchors (fractions of the parent rectangle),
/// a pivot (fraction of its own rectangle), the pivot's offset from the anchors and the size beyond the anchors.
/// The local position follows from these and is kept up to date whenever the parent rectangle changes.
/// Make one with <c>SceneObject.Create&lt;RectTransform&gt;(name, parent)</c>.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Rect rect = new(-50f, -50f, 100f, 100f);
    // Local position this rectangle last put on the transform; any other value was set from outside.
    private Vector2 appliedPosition;
    private Transform? seenParent;
    private bool applying;

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            if (anchorMin == value) return;
            anchorMin = value;
            Recalculate();
        }
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            if (anchorMax == value) return;
            anchorMax = value;
            Recalculate();
        }
    }

    /// <summary>Offset of the pivot from the point the anchors and pivot pick in the parent rectangle.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set
        {
            if (anchoredPosition == value) return;
            anchoredPosition = value;
            Recalculate();
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(anchoredPosition, LocalPosition.Z);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            var lp = LocalPosition;
            if (lp.Z != value.Z) LocalPosition = new Vector3(lp.X, lp.Y, value.Z);
        }
    }

    /// <summary>Size of the rectangle minus the span between the anchors (the size itself when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta == value) return;
            sizeDelta = value;
            Recalculate();
        }
    }

    /// <summary>The point the rectangle is placed and scaled about, as a fraction of its own size.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (pivot == value) return;
            pivot = value;
            Recalculate();
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - OffsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
            Recalculate();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
            Recalculate();
        }
    }

    /// <summary>The rectangle in local units, with the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            EnsureCurrent();
            return rect;
        }
    }

    /// <summary>Sets the size along one axis keeping the anchors as they are.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int a = (int)axis;
        var parentSize = ParentRect().Size;
        sizeDelta = UiMath.With(sizeDelta, a, size - UiMath.Get(parentSize, a) * (UiMath.Get(anchorMax, a) - UiMath.Get(anchorMin, a)));
        Recalculate();
    }

    /// <summary>Anchors to one edge of the parent and places the rectangle <paramref name="inset"/> away from it.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int a = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1f : 0f;
        anchorMin = UiMath.With(anchorMin, a, anchor);
        anchorMax = UiMath.With(anchorMax, a, anchor);
        sizeDelta = UiMath.With(sizeDelta, a, size);
        float p = UiMath.Get(pivot, a);
        anchoredPosition = UiMath.With(anchoredPosition, a, end ? -inset - size * (1f - p) : inset + size * p);
        Recalculate();
    }

    /// <summary>Corners in local units: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    public void GetLocalCorners(Vector3[] corners) => GetLocalCorners(corners.AsSpan());

    /// <summary>Corners in world units (screen pixels on an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>Recomputes this rectangle and everything below it from the anchors now.</summary>
    public void ForceUpdateRectTransforms()
    {
        Recalculate();
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform c) c.ForceUpdateRectTransforms();
        }
    }

    /// <summary>Layout groups place a child along one axis: both anchors at <paramref name="anchor"/>, position and size given.</summary>
    internal void SetDrivenAlongAxis(int axis, float anchor, float position, float size)
    {
        anchorMin = UiMath.With(anchorMin, axis, anchor);
        anchorMax = UiMath.With(anchorMax, axis, anchor);
        sizeDelta = UiMath.With(sizeDelta, axis, size);
        anchoredPosition = UiMath.With(anchoredPosition, axis, position);
        Recalculate();
    }

    /// <summary>A root canvas sizes and places its own rectangle to cover the screen.</summary>
    internal void SetRootPlacement(Vector2 size, Vector2 position, float scale)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = size;
        anchoredPosition = position;
        var s = new Vector3(scale, scale, 1f);
        if (LocalScale != s) LocalScale = s;
        Recalculate();
    }

    private Rect ParentRect() => Parent is RectTransform p ? p.Rect : default;

    private void EnsureCurrent()
    {
        // A child made with its parent given is attached without a notice; catch up on first use.
        if (!ReferenceEquals(seenParent, Parent)) Recalculate();
    }

    internal void Recalculate()
    {
        var parentRect = ParentRect();
        seenParent = Parent;
        var size = parentRect.Size * (anchorMax - anchorMin) + sizeDelta;
        var newRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var pos = parentRect.Min + parentRect.Size * (anchorMin + (anchorMax - anchorMin) * pivot) + anchoredPosition;
        bool sizeChanged = newRect.Width != rect.Width || newRect.Height != rect.Height;
        bool rectChanged = sizeChanged || newRect.X != rect.X || newRect.Y != rect.Y;
        rect = newRect;
        appliedPosition = pos;
        var lp = LocalPosition;
        if (lp.X != pos.X || lp.Y != pos.Y)
        {
            applying = true;
            try
            {
                LocalPosition = new Vector3(pos.X, pos.Y, lp.Z);
            }
            finally
            {
                applying = false;
            }
        }
        if (!rectChanged) return;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform c) c.Recalculate();
        }
        var comps = SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UIBehaviour b && !b.IsDestroyed) b.OnRectTransformDimensionsChange();
        }
        if (sizeChanged) UiSystem.MarkLayoutDirty();
    }

    protected internal override void OnTransformChanged()
    {
        if (applying) return;
        var lp = LocalPosition;
        if (lp.X != appliedPosition.X || lp.Y != appliedPosition.Y)
        {
            // Moved through the plain transform calls: keep the new place by shifting the anchored position.
            var parentRect = ParentRect();
            var anchorRef = parentRect.Min + parentRect.Size * (anchorMin + (anchorMax - anchorMin) * pivot);
            anchoredPosition = new Vector2(lp.X, lp.Y) - anchorRef;
            appliedPosition = new Vector2(lp.X, lp.Y);
        }
        Recalculate();
    }

    protected internal override void OnTransformParentChanged()
    {
        Recalculate();
        NotifyParentChanged(this);
        UiSystem.MarkLayoutDirty();
    }

    private static void NotifyParentChanged(Transform t)
    {
        var comps = t.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UIBehaviour b && !b.IsDestroyed) b.OnTransformParentChanged();
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) NotifyParentChanged(kids[i]);
    }

    protected internal override void OnChildrenReordered() => UiSystem.MarkLayoutDirty();
}
