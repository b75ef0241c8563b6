/*
 * Reaches only a drag target, which IDragHandler selects, before its first OnDrag.
 */
namespace Huebook.Engine.UI.Events;

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
