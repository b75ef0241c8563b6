using System.Numerics;
using Huebook.Engine.Rendering;

namespace Huebook.Engine.UI.Layout;

/// <summary>
/// Base of the groups that place the children of their object. The children taking part are the active ones
/// with a rectangle that do not ignore layout, in sibling order. Children are anchored to the group's top-left
/// corner and placed from there.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    private RectOffset padding = new();
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    private Vector2 totalMin, totalPreferred, totalFlexible;
    private int childrenSignature;
    private readonly List<RectTransform> rectChildren = new(8);

    /// <summary>Space kept free inside the group's edges. Assigning a new padding lays the group out again.</summary>
    public RectOffset Padding
    {
        get => padding;
        set
        {
            padding = value ?? new RectOffset();
            SetDirty();
        }
    }

    /// <summary>Where the children sit when they take less room than the group has.</summary>
    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set
        {
            if (childAlignment == value) return;
            childAlignment = value;
            SetDirty();
        }
    }

    /// <summary>The children taking part in the layout, gathered at the start of each layout pass.</summary>
    public IReadOnlyList<RectTransform> RectChildren => rectChildren;

    public virtual float MinWidth => totalMin.X;
    public virtual float PreferredWidth => totalPreferred.X;
    public virtual float FlexibleWidth => totalFlexible.X;
    public virtual float MinHeight => totalMin.Y;
    public virtual float PreferredHeight => totalPreferred.Y;
    public virtual float FlexibleHeight => totalFlexible.Y;
    public virtual int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i] is UI.RectTransform rt && rt.SceneObject.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(rt)) rectChildren.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => UiMath.Get(totalMin, axis);
    protected float GetTotalPreferredSize(int axis) => UiMath.Get(totalPreferred, axis);
    protected float GetTotalFlexibleSize(int axis) => UiMath.Get(totalFlexible, axis);

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin = UiMath.With(totalMin, axis, min);
        totalPreferred = UiMath.With(totalPreferred, axis, preferred);
        totalFlexible = UiMath.With(totalFlexible, axis, flexible);
    }

    /// <summary>0 for left/top, 0.5 for centre, 1 for right/bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Where a block of the given size (without padding) starts so that the alignment holds.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float available = UiMath.Get(RectTransform!.Rect.Size, axis);
        float surplus = available - required;
        return (axis == 0 ? padding.Left : padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="pos"/> units from the group's left (axis 0) or top (axis 1) edge with the given size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        float pivot = UiMath.Get(child.Pivot, axis);
        if (axis == 0) child.SetDrivenAlongAxis(0, 0f, pos + size * pivot, size);
        else child.SetDrivenAlongAxis(1, 1f, -pos - size * (1f - pivot), size);
    }

    /// <summary>Places a child keeping its current size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos) =>
        SetChildAlongAxis(child, axis, pos, UiMath.Get(child.Rect.Size, axis));

    protected void SetDirty() => UiSystem.MarkLayoutDirty();

    /// <summary>Children appear, go or change order without telling anyone; notice it when the canvas is walked.</summary>
    internal void CheckChildren()
    {
        var h = new HashCode();
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            h.Add(kids[i].InstanceId);
            h.Add(kids[i].SceneObject.ActiveSelf);
        }
        h.Add(padding.Left);
        h.Add(padding.Right);
        h.Add(padding.Top);
        h.Add(padding.Bottom);
        int sig = h.ToHashCode();
        if (sig == childrenSignature) return;
        childrenSignature = sig;
        SetDirty();
    }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();

    protected internal override void OnRectTransformDimensionsChange() => SetDirty();
}
