using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Events;
using UiImage = Huebook.Engine.UI.Image;

namespace Huebook.Replay;

/// <summary>The replay's scrub bar: a press or a drag along the track sets the position, 0 at the left to 1 at the right.</summary>
public sealed class ReplaySlider : Component, IPointerDownHandler, IDragHandler
{
    /// <summary>Shows the part played (a horizontally filled image; set in the scene).</summary>
    public UiImage? FillImage;

    /// <summary>The knob, moved along the track (set in the scene).</summary>
    public RectTransform? Handle;

    private float value;

    /// <summary>The user moved the slider to a new position.</summary>
    public event Action<float>? Moved;

    public float Value
    {
        get => value;
        set
        {
            this.value = Math.Clamp(value, 0f, 1f);
            if (FillImage is not null) FillImage.FillAmount = this.value;
            if (Handle is not null)
            {
                var anchor = new System.Numerics.Vector2(this.value, 0.5f);
                Handle.AnchorMin = Handle.AnchorMax = anchor;
            }
        }
    }

    public void OnPointerDown(PointerEventData eventData) => MoveTo(eventData);

    public void OnDrag(PointerEventData eventData) => MoveTo(eventData);

    private void MoveTo(PointerEventData eventData)
    {
        if (Transform is not RectTransform track) return;
        var box = RectTransformUtility.WorldRect(track);
        if (box.Width <= 0f) return;
        Value = (eventData.Position.X - box.X) / box.Width;
        Moved?.Invoke(Value);
    }
}
