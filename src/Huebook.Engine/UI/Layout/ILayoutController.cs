namespace Huebook.Engine.UI.Layout;

/// <summary>Something that sets rectangle sizes during layout, widths first, then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
