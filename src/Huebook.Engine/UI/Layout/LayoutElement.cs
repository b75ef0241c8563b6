/*
 * Holds sizes assigned by hand, which LayoutUtility reads when a parent group measures this
 * object. Nothing is calculated here; each changed value, and enabling or disabling the component,
 * marks the layout dirty so that the next pass reads the new state.
 */
namespace Huebook.Engine.UI.Layout;

/// <summary>Overrides the sizes an object reports to its parent's layout group (priority 1), or takes it out of the layout.</summary>
public sealed class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool ignoreLayout;
    /// <summary>
    /// Negative means unset and is skipped by LayoutUtility, while 0 is a real answer that can
    /// override another element.
    /// </summary>
    private float minWidth = -1f, minHeight = -1f;
    private float preferredWidth = -1f, preferredHeight = -1f;
    private float flexibleWidth = -1f, flexibleHeight = -1f;
    /// <summary>
    /// Above the 0 that LayoutGroup reports by default, so a size set here wins over the group's
    /// own total even when it is smaller.
    /// </summary>
    private int layoutPriority = 1;

    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => Set(ref ignoreLayout, value);
    }

    public float MinWidth
    {
        get => minWidth;
        set => Set(ref minWidth, value);
    }

    public float MinHeight
    {
        get => minHeight;
        set => Set(ref minHeight, value);
    }

    public float PreferredWidth
    {
        get => preferredWidth;
        set => Set(ref preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => preferredHeight;
        set => Set(ref preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => flexibleWidth;
        set => Set(ref flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => flexibleHeight;
        set => Set(ref flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => layoutPriority;
        set => Set(ref layoutPriority, value);
    }

    /// <summary>
    /// Empty because the reported sizes are plain stored values.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    private static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        UiSystem.MarkLayoutDirty();
    }

    /// <summary>
    /// LayoutUtility skips components that are not active and enabled, so switching this one
    /// changes the result.
    /// </summary>
    protected internal override void OnEnable() => UiSystem.MarkLayoutDirty();

    protected internal override void OnDisable() => UiSystem.MarkLayoutDirty();
}
