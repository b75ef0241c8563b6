/*
 * The nearest enabled handler upwards takes the press, ahead of any click handler.
 */
namespace Huebook.Engine.UI.Events;

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
