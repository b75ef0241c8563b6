namespace Huebook.Engine.UI;

/// <summary>Marks the components that pointer events are delivered to.</summary>
public interface IEventSystemHandler
{
}
