using Huebook.Engine.Core;
using Huebook.Engine.UI.Events;

namespace Huebook.Ads;

/// <summary>A click on this object is a click on the full-screen creative.</summary>
public sealed class AdClickListener : Component, IPointerClickHandler
{
    public FullscreenCreativeBehaviour? Creative;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Creative is not null && !Creative.IsDestroyed) Creative.ClickAction();
    }
}
