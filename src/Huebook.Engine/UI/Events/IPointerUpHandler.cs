/*
 * Sent to the press target before any click, or early when another object's drag begins.
 */
namespace Huebook.Engine.UI.Events;

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
