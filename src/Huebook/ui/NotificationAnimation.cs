using System.Collections;
using System.Numerics;
using Huebook.Engine;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>A short size pulse of a UI element (the hint and fill counters), shaped by a curve over progress 0 to 1.</summary>
public sealed class NotificationAnimation : Component
{
    /// <summary>Size factor over progress 0 to 1 (set in the scene); a gentle swell and return when not set.</summary>
    public Func<float, float> Curve = DefaultCurve;

    private RectTransform? myRect;
    private float animationProgress;
    private Vector2 defaultSize;

    public float AnimationProgress => animationProgress;

    /// <summary>The element's size at rest, taken at the end of its first frame.</summary>
    public Vector2 DefaultSize => defaultSize;

    public static float DefaultCurve(float progress) => 1f + 0.25f * MathF.Sin(MathF.PI * Math.Clamp(progress, 0f, 1f));

    protected override void Awake() => myRect = Transform as RectTransform;

    protected override void Start() => StartRoutine(TakeDefaultSize());

    private IEnumerator TakeDefaultSize()
    {
        yield return WaitForEndOfFrame.Instance;
        if (myRect is not null) defaultSize = myRect.Rect.size;
    }

    /// <summary>Plays the pulse over <paramref name="animationLength"/> seconds; an inactive element only rewinds.</summary>
    public void Play(float animationLength)
    {
        animationProgress = 0f;
        if (!SceneObject.ActiveInHierarchy || !Enabled) return;
        StartRoutine(Animate(animationLength));
    }

    private IEnumerator Animate(float animationLength)
    {
        while (true)
        {
            float step = animationLength > 0f ? GameTime.DeltaTime / animationLength : 1f;
            animationProgress = Math.Clamp(animationProgress + step, 0f, 1f);
            if (myRect is not null)
            {
                var size = defaultSize * (Curve ?? DefaultCurve)(animationProgress);
                myRect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
                myRect.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
            }
            if (animationProgress >= 1f) yield break;
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
