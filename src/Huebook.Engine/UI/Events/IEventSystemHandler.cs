namespace Huebook.Engine.UI.Events;

/// <summary>Marks the components that pointer events are delivered to.</summary>
public interface IEventSystemHandler
{
}
