namespace Huebook.Engine.UI.Events;

/// <summary>Sent on press to the element that would be dragged, before any drag starts.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
