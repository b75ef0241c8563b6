using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Events;

namespace Huebook.Palette;

/// <summary>
/// Hover feedback of a palette swatch: it swells a little while the pointer is over it and dips while pressed,
/// as long as its button takes clicks.
/// </summary>
public sealed class SelectorHoverEffect : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public const float HOVER_SCALE = 1.1f;
    public const float PRESS_SCALE = 0.94f;

    /// <summary>Length of the bounce that points at this colour after a tap on a region of its number.</summary>
    public const float BOUNCE_SECONDS = 0.5f;
    public const float BOUNCE_HEIGHT = 0.25f;

    /// <summary>The part that swells (not the object the layout places).</summary>
    public Transform? Target;

    /// <summary>Seconds to reach a new size.</summary>
    public float Duration = 0.12f;

    /// <summary>The resting size: below 1 when the bar shrinks its swatches to fit the window.</summary>
    public float BaseScale = 1f;

    private Button? button;
    private bool over;
    private bool pressed;
    private float bounceLeft;

    public bool IsBouncing => bounceLeft > 0f;

    /// <summary>Swells and settles once, to draw the eye to the swatch.</summary>
    public void Bounce() => bounceLeft = BOUNCE_SECONDS;

    public float TargetScale => BaseScale * (!Usable ? 1f : pressed ? PRESS_SCALE : over ? HOVER_SCALE : 1f);

    private bool Usable => button is null || button.IsInteractable();

    protected override void Awake() => button = GetComponent<Button>();

    public void OnPointerEnter(PointerEventData eventData) => over = true;

    public void OnPointerExit(PointerEventData eventData)
    {
        over = false;
        pressed = false;
    }

    public void OnPointerDown(PointerEventData eventData) => pressed = eventData.Button == PointerButton.Left;

    public void OnPointerUp(PointerEventData eventData) => pressed = false;

    protected override void Update()
    {
        if (Target is null || Target.IsDestroyed) return;
        if (bounceLeft > 0f)
        {
            bounceLeft = MathF.Max(0f, bounceLeft - GameTime.UnscaledDeltaTime);
            float t = 1f - bounceLeft / BOUNCE_SECONDS;
            float k = bounceLeft > 0f ? 1f + BOUNCE_HEIGHT * MathF.Sin(MathF.PI * 2f * t) * (1f - t) : TargetScale / BaseScale;
            Target.LocalScale = new Vector3(BaseScale * k, BaseScale * k, 1f);
            return;
        }
        float current = Target.LocalScale.X;
        float goal = TargetScale;
        if (current == goal) return;
        float step = Duration > 0f ? GameTime.UnscaledDeltaTime / Duration * MathF.Abs(HOVER_SCALE - PRESS_SCALE) * BaseScale : float.PositiveInfinity;
        float next = current < goal ? MathF.Min(goal, current + step) : MathF.Max(goal, current - step);
        Target.LocalScale = new Vector3(next, next, 1f);
    }

    protected override void OnDisable()
    {
        over = false;
        pressed = false;
        if (Target is not null && !Target.IsDestroyed) Target.LocalScale = new Vector3(BaseScale, BaseScale, 1f);
    }
}
