using System.Collections;
using Huebook.Engine.Core;
using Huebook.Engine.UI.Layout;

namespace Huebook.UI;

/// <summary>Collapses an element's minimum width to zero, over <see cref="AnimationLength"/> seconds or at once; once in its life.</summary>
public sealed class ShrinkableLayoutElement : Component
{
    /// <summary>Seconds the collapse takes (set in the scene).</summary>
    public float AnimationLength = 0.3f;

    private float animationProgress;
    private LayoutElement layoutElement = null!;
    private float width;

    public LayoutElement LayoutElement => layoutElement;

    public float AnimationProgress => animationProgress;

    protected override void Awake()
    {
        layoutElement = GetComponent<LayoutElement>() ?? SceneObject.AddComponent<LayoutElement>();
        width = layoutElement.MinWidth;
    }

    public void Animate(bool animated)
    {
        // Never rewound: once collapsed, a later call (either way) leaves the width alone.
        if (!animated) animationProgress = MathF.Max(animationProgress, 1f);
        StartRoutine(Shrink());
    }

    private IEnumerator Shrink()
    {
        while (animationProgress <= 1f)
        {
            animationProgress += AnimationLength > 0f ? GameTime.DeltaTime / AnimationLength : float.PositiveInfinity;
            layoutElement.MinWidth = float.Lerp(width, 0f, Math.Clamp(animationProgress, 0f, 1f));
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
