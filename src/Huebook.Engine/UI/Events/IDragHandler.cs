/*
 * Selects the drag target at press time, then receives each moving frame's drag.
 */
namespace Huebook.Engine.UI.Events;

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
