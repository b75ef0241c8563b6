/*
 * Sent from the new target upwards, stopping below the ancestor shared with the old.
 */
namespace Huebook.Engine.UI.Events;

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
