using Huebook.Engine.Core;
using Huebook.Geometry;
using UiImage = Huebook.Engine.UI.Image;

namespace Huebook.Coloring;

/// <summary>The picture's progress bar: an image whose fill glides to the share of finished regions.</summary>
public class ProgressWidget : Component, IProgressDisplay
{
    protected float progress;
    protected float animationProgress;
    protected float animationTime = 0.5f;
    protected UiImage? progressImage;

    /// <summary>The fill the bar glides to; a new value restarts the glide.</summary>
    public float Progress
    {
        get => progress;
        set
        {
            if (Planimetry.Approximately(value, progress)) return;
            progress = value;
            animationProgress = 0f;
        }
    }

    public UiImage? ProgressImage => progressImage;

    protected override void Awake() => progressImage = GetComponent<UiImage>() ?? SceneObject.AddComponent<UiImage>();

    protected override void Update()
    {
        if (animationProgress > 1f || progressImage is null) return;
        animationProgress += GameTime.DeltaTime / animationTime;
        float current = progressImage.FillAmount;
        progressImage.FillAmount = current + (progress - current) * MathF.Min(1f, animationProgress);
    }
}
