/*
 * Collapses or restores a panel by writing the heights of its layout element. Awake must run
 * first: it finds that element and the full height, which Show restores and the animated hide
 * starts from. Show and the plain Hide raise the event at once, with true or false, while the
 * animated hide raises it from its routine after the last step.
 */
using System.Collections;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.UI.Layout;

namespace Huebook.UI;

/// <summary>Shows a panel at its full height or hides it, at once or over ten frames, and reports the new visibility.</summary>
public sealed class AnimatedLayoutElement : Component
{
    private float initialHeight;
    private LayoutElement? layoutElement;
    private float animationStage;
    private float animationStep = 0.1f;
    private UIEventStateToggled visibilityAnimationCompleted = EventHelper.Empty<UIEventStateToggled>();

    public event UIEventStateToggled VisibilityAnimationCompleted
    {
        add => EventHelper.Subscribe(ref visibilityAnimationCompleted, value);
        remove => EventHelper.Unsubscribe(ref visibilityAnimationCompleted, value);
    }

    /// <summary>The height when shown: the larger of the minimum and preferred height found when created.</summary>
    public float InitialHeight => initialHeight;

    public float AnimationStage => animationStage;

    public LayoutElement? LayoutElement => layoutElement;

    protected override void Awake()
    {
        layoutElement = GetComponent<LayoutElement>();
        if (layoutElement is null)
        {
            DebugLog.LogError($"AnimatedLayoutElement on {SceneObject.Name}: the object has no layout element; nothing will move.");
            return;
        }
        // Taken once, before any height is written here, so hiding to 0 does not lose the height
        // to return to.
        initialHeight = MathF.Max(layoutElement.MinHeight, layoutElement.PreferredHeight);
    }

    public void Show()
    {
        SetHeight(initialHeight);
        visibilityAnimationCompleted(true);
    }

    public void Hide()
    {
        SetHeight(0f);
        visibilityAnimationCompleted(false);
    }

    public void Hide(bool animated)
    {
        if (!animated)
        {
            Hide();
            return;
        }
        StartRoutine(HideAnimated());
    }

    private IEnumerator HideAnimated()
    {
        animationStage = 0f;
        while (true)
        {
            // Tested before the next step, so the last height is laid out for a frame before
            // listeners are told.
            if (animationStage >= 1f)
            {
                visibilityAnimationCompleted(false);
                yield break;
            }
            animationStage += animationStep;
            // With a full height of 200 the steps give 180, 160 and so on to 0; the clamp absorbs
            // a stage that rounding carries past 1.
            SetHeight(float.Lerp(initialHeight, 0f, Math.Clamp(animationStage, 0f, 1f)));
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private void SetHeight(float height)
    {
        // Without a layout element nothing moves, yet callers still raise the event.
        if (layoutElement is null || layoutElement.IsDestroyed) return;
        layoutElement.MinHeight = height;
        layoutElement.PreferredHeight = height;
    }
}
