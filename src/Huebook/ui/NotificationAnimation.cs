using System.Collections;
using System.Numerics;
using Huebook.Engine.Core;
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
    private bool defaultSizeTaken;

    public float AnimationProgress => animationProgress;

    /// <summary>The element's size at rest, taken at the end of its first frame (or of the frame of the first
    /// <see cref="Play"/>, when that comes earlier).</summary>
    public Vector2 DefaultSize => defaultSize;

    public static float DefaultCurve(float progress) => 1f + 0.25f * MathF.Sin(MathF.PI * Math.Clamp(progress, 0f, 1f));

    protected override void Awake() => myRect = Transform as RectTransform;

    protected override void Start() => StartRoutine(TakeDefaultSize());

    private IEnumerator TakeDefaultSize()
    {
        yield return WaitForEndOfFrame.Instance;
        MeasureDefaultSize();
    }

    // Taken once: a later measure would catch the element in mid-pulse.
    private void MeasureDefaultSize()
    {
        if (defaultSizeTaken || myRect is null) return;
        defaultSize = myRect.Rect.Size;
        defaultSizeTaken = true;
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
        if (!defaultSizeTaken)
        {
            // Played before the rest size is known: scaling a zero size would collapse the element. Layout has run
            // by the end of this frame and the pulse has not touched the size yet, so measure it then.
            yield return WaitForEndOfFrame.Instance;
            MeasureDefaultSize();
        }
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
