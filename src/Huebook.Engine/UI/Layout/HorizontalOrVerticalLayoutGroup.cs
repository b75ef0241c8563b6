/*
 * Measures and places the children of a row or column, with one code path for both directions. A
 * subclass says which direction it is through isVertical and passes the axis, 0 for widths and 1
 * for heights. CalcAlongAxis must run first for an axis: it stores the minimum, preferred and
 * flexible totals in the base class, and SetChildrenAlongAxis reads them back to divide the
 * group's real size. Both take their children from RectChildren and their sizes from
 * GetChildSizes, so measuring and placing follow the same rules.
 */
namespace Huebook.Engine.UI.Layout;

/// <summary>Shared code of the horizontal and vertical groups: a row or column with spacing.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacing;
    private bool childForceExpandWidth = true;
    private bool childForceExpandHeight = true;
    private bool childControlWidth = true;
    private bool childControlHeight = true;

    public float Spacing
    {
        get => spacing;
        set => Set(ref spacing, value);
    }

    /// <summary>Children get at least a flexible width of 1, so spare room is shared out.</summary>
    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => Set(ref childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => Set(ref childForceExpandHeight, value);
    }

    /// <summary>The group sets the children's widths from their layout sizes (otherwise it only places them).</summary>
    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => Set(ref childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => Set(ref childControlHeight, value);
    }

    /// <summary>
    /// Changes a setting and asks for a new layout only when the value differs, so assigning the
    /// same value repeatedly costs no layout pass.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    /// <summary>
    /// Adds the children up along the group's direction and takes the largest child across it.
    /// Padding is part of the minimum and preferred totals but not of the flexible one.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // True when the axis runs across the group: widths in a column (true ^ false) or heights
        // in a row (false ^ true).
        bool alongOtherAxis = isVertical ^ (axis == 1);
        for (int i = 0; i < RectChildren.Count; i++)
        {
            GetChildSizes(RectChildren[i], axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a spacing after every child, so one is taken off. With padding 10,
        // spacing 5 and minimums 50 and 30: 10 + 55 + 35 - 5 = 95. Without children only the
        // padding remains.
        if (!alongOtherAxis && RectChildren.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // Keeps preferred from falling below minimum, which SetChildrenAlongAxis relies on when it
        // divides by their difference.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Needs the totals CalcAlongAxis stored for the same axis, and a RectTransform on the group.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = UiMath.Get(RectTransform!.Rect.Size, axis);
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;

        if (alongOtherAxis)
        {
            // Across the row: every child gets the inner size, bounded by what it can take.
            float inner = size - combinedPadding;
            for (int i = 0; i < RectChildren.Count; i++)
            {
                var child = RectChildren[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // A flexible child may grow past its preferred size. With size 100, inner 80,
                // minimum 20 and preferred 50, it gets 80 if flexible and 50 if not. The inner Max
                // keeps the upper bound at or above min, as Math.Clamp throws otherwise.
                float required = Math.Clamp(inner, min, MathF.Max(min, flexible > 0 ? size : preferred));
                float start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its own size, so the alignment decides where it sits in the
                    // space it was given.
                    float offsetInCell = (required - UiMath.Get(child.Rect.Size, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }

        // Along the row: minimum sizes first, preferred as room allows, then spare room by flexibility.
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float itemFlexibleMultiplier = 0f;
        // The preferred total already contains padding and spacing, so this is room nobody asked
        // for.
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // With no flexible child the whole block moves by the alignment. Padding is subtracted
            // because GetStartOffset adds it again. Otherwise the surplus is shared: 60 spare over
            // a flexible total of 3 gives 20 per unit.
            if (GetTotalFlexibleSize(axis) == 0f) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - combinedPadding);
            else itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0f;
        // Equal totals would divide by zero; the factor then stays 0 and children get their
        // minimum, which equals their preferred size.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            // Size 150 between totals of 100 and 200 gives 0.5, so a child with minimum 40 and
            // preferred 80 gets 60. Below the minimum total the factor is 0 and the children run
            // past the group's edge.
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        }
        for (int i = 0; i < RectChildren.Count; i++)
        {
            var child = RectChildren[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = float.Lerp(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float offsetInCell = (childSize - UiMath.Get(child.Rect.Size, axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            // Advances by the space allotted, not by the child's own size, so children that keep
            // their size still sit in evenly computed cells.
            pos += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand,
        out float min, out float preferred, out float flexible)
    {
        // An uncontrolled child's current size serves as both minimum and preferred, so it is
        // never measured as shrinkable.
        if (!controlSize)
        {
            min = UiMath.Get(child.Rect.Size, axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their cell grows though they do not. A child
        // already reporting 3 keeps 3 and takes three times the share of one raised to 1.
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }
}
