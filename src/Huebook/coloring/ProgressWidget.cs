using Huebook.Engine.Core;
using Huebook.Engine.UI;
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

    /// <summary>Shows the progress in whole per cent, rounded down so 100 % means done.</summary>
    public Text? PercentText;

    /// <summary>The fill the bar glides to; a new value restarts the glide.</summary>
    public float Progress
    {
        get => progress;
        set
        {
            if (Planimetry.Approximately(value, progress)) return;
            progress = value;
            animationProgress = 0f;
            ShowPercent();
        }
    }

    protected override void Start() => ShowPercent();

    private void ShowPercent()
    {
        if (PercentText is null || PercentText.IsDestroyed) return;
        int percent = (int)MathF.Floor(Math.Clamp(progress, 0f, 1f) * 100f + 1e-4f);
        PercentText.Value = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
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
