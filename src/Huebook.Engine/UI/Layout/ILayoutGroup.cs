namespace Huebook.Engine.UI.Layout;

/// <summary>A controller that places the children of its object.</summary>
public interface ILayoutGroup : ILayoutController
{
}
