namespace Huebook.Engine.UI.Events;

/// <summary>Mouse wheel over the element.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
