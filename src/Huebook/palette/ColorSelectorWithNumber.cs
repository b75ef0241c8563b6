using System.Globalization;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Geometry;
using Huebook.UI;

namespace Huebook.Palette;

/// <summary>
/// The selector of the numbered palette bar: the colour with its number, a ring showing the unpainted share of
/// the colour while it is selected, and a check mark once every region of the colour is painted.
/// </summary>
public class ColorSelectorWithNumber : ColorSelector
{
    /// <summary>The number turns black above this HSV value of the colour, else white.</summary>
    public const float DARK_NUMBER_VALUE = 0.74f;

    /// <summary>The check mark takes <see cref="DarkCheckmarkColor"/> above this HSV value, else white.</summary>
    public const float DARK_CHECKMARK_VALUE = 0.9f;

    public static readonly Color DarkCheckmarkColor = new(0.31f, 0.086f, 0.29f, 1f);

    public Graphic? Outline;

    /// <summary>A radially filled image showing the remaining share of the colour.</summary>
    public Image? ProgressOutline;

    public Graphic? Delimiter;

    public Text? Number;

    public Graphic? Checkmark;

    /// <summary>Collapses the selector once its colour is completed (optional).</summary>
    public ShrinkableLayoutElement? shrinkableLayout;

    public bool Completed;

    /// <summary>Seconds the ring takes to reach a new progress.</summary>
    public float animationTime = 0.5f;

    protected float progress;
    protected float animationPosition;

    /// <summary>The painted share of the colour, 0 to 1; a new value restarts the ring's animation.</summary>
    public float Progress
    {
        get => progress;
        set
        {
            if (Planimetry.Approximately(value, progress)) return;
            animationPosition = 0f;
            progress = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
        }
    }

    public float AnimationPosition => animationPosition;

    protected override void Awake()
    {
        base.Awake();
        progress = 0f;
        animationPosition = 0f;
    }

    protected override void Update()
    {
        if (animationPosition > 1f) return;
        animationPosition += animationTime > 0f ? GameTime.DeltaTime / animationTime : float.PositiveInfinity;
        if (ProgressOutline is null || ProgressOutline.IsDestroyed) return;
        ProgressOutline.FillAmount = float.Lerp(ProgressOutline.FillAmount, 1f - progress, MathF.Min(animationPosition, 1f));
    }

    public override void SetSelection(bool selectionEnabled)
    {
        base.SetSelection(selectionEnabled);
        Toggle(Outline, selectionEnabled);
        Toggle(ProgressOutline, selectionEnabled);
        Toggle(Delimiter, selectionEnabled);
    }

    public override void SetColor(Color newColor)
    {
        base.SetColor(newColor);
        Color32Utils.RGBToHSV(newColor, out _, out _, out float value);
        if (Number is not null && !Number.IsDestroyed) Number.Color = value > DARK_NUMBER_VALUE ? Color.Black : Color.White;
        if (Checkmark is not null && !Checkmark.IsDestroyed) Checkmark.Color = value > DARK_CHECKMARK_VALUE ? DarkCheckmarkColor : Color.White;
    }

    public void SetNumber(int number)
    {
        if (Number is null || Number.IsDestroyed) return;
        Number.Value = number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A completed colour shows its check mark instead of its number and takes no more clicks (the button stays
    /// enabled so that it keeps its look); the selector then collapses when it can.
    /// </summary>
    public void SetCompleted(bool completed, bool animated)
    {
        Completed = completed;
        var b = Button;
        if (b is not null && !b.IsDestroyed) b.Interactable = !completed;
        Toggle(Number, !completed);
        if (ColorSprite is not null && !ColorSprite.IsDestroyed) ColorSprite.RaycastTarget = !completed;
        Toggle(Checkmark, completed);
        if (completed && shrinkableLayout is not null && !shrinkableLayout.IsDestroyed) shrinkableLayout.Animate(animated);
    }
}
