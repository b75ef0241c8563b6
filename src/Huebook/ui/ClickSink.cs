using Huebook.Engine.Core;
using Huebook.Engine.UI.Events;

namespace Huebook.UI;

/// <summary>
/// Takes clicks that land on its element so they do not reach what lies behind it (a dialog's backdrop closes the
/// dialog). Click-only on purpose: a press handler here would also take the presses of click-only children.
/// </summary>
public sealed class ClickSink : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
    }
}
