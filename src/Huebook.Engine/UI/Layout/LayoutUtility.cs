/*
 * Answers what size an object wants by asking its active, enabled layout elements. The public
 * getters pick a property and pass it to GetLayoutProperty, which settles disagreements by
 * priority; objects with no opinion count as 0. LayoutGroup uses IgnoresLayout to choose its
 * children, and the row and column code then reads their sizes by axis.
 */
namespace Huebook.Engine.UI.Layout;

/// <summary>Reads the sizes the layout elements of an object report.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Axis 0 reads the width; any other value reads the height.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, Property.MinWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, Property.MinHeight, 0f);

    /// <summary>Never less than the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, Property.MinWidth, 0f), GetLayoutProperty(rect, Property.PreferredWidth, 0f));

    /// <summary>
    /// The two values may come from different elements, so a minimum of 60 and a preferred 40 give
    /// 60.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, Property.MinHeight, 0f), GetLayoutProperty(rect, Property.PreferredHeight, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, Property.FlexibleWidth, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, Property.FlexibleHeight, 0f);

    /// <summary>
    /// GetLayoutProperty reads FlexibleHeight in its default arm, so a new member needs an arm of
    /// its own there.
    /// </summary>
    internal enum Property
    {
        MinWidth,
        PreferredWidth,
        FlexibleWidth,
        MinHeight,
        PreferredHeight,
        FlexibleHeight,
    }

    /// <summary>
    /// Scans once, keeping the best answer so far. With 120 at priority 0, and -1 and 80 at
    /// priority 1, the result is 80: the negative is skipped and priority beats size.
    /// </summary>
    internal static float GetLayoutProperty(RectTransform rect, Property property, float defaultValue)
    {
        float value = defaultValue;
        int best = int.MinValue;
        var comps = rect.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].IsActiveAndEnabled) continue;
            float v = property switch
            {
                Property.MinWidth => e.MinWidth,
                Property.PreferredWidth => e.PreferredWidth,
                Property.FlexibleWidth => e.FlexibleWidth,
                Property.MinHeight => e.MinHeight,
                Property.PreferredHeight => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // Skipped before the priority is looked at, so an unset value cannot block a lower
            // priority.
            if (v < 0f) continue;
            int p = e.LayoutPriority;
            // A higher priority replaces the value even with a smaller one; on a tie the larger
            // value wins, whatever the component order.
            if (p > best)
            {
                value = v;
                best = p;
            }
            else if (p == best && v > value)
            {
                value = v;
            }
        }
        return value;
    }

    /// <summary>
    /// One active, enabled component that asks to be ignored is enough, whatever the others say.
    /// </summary>
    internal static bool IgnoresLayout(RectTransform rect)
    {
        var comps = rect.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ILayoutIgnorer ig && comps[i].IsActiveAndEnabled && ig.IgnoreLayout) return true;
        }
        return false;
    }
}
