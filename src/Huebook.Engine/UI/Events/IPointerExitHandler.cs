/*
 * Sent from the old target upwards to below the shared ancestor, before any enter.
 */
namespace Huebook.Engine.UI.Events;

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
