/*
 * Sent to the drag target on release, after any click, if dragging had begun.
 */
namespace Huebook.Engine.UI.Events;

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
