using System.Globalization;
using Huebook.Device;
using Huebook.Engine;
using Huebook.Engine.UI;
using Huebook.Geometry;
using Huebook.UI;

namespace Huebook.Palette;

/// <summary>
/// A button of a palette or tool bar that stands for one material id (or tool id): it shows a colour, can be
/// the selected one, and reports clicks through its button.
/// </summary>
public abstract class AbstractUIColoringToolSelector : Component
{
    /// <summary>The material id (or tool id) the selector stands for.</summary>
    public int id;

    /// <summary>The clickable part; the button on the selector's own object when not set in the scene.</summary>
    public Button? button;

    /// <summary>The colour shown.</summary>
    public Color color;

    /// <summary>Whether it is the selected one.</summary>
    public bool selected;

    public virtual int ID
    {
        get => id;
        set => id = value;
    }

    public virtual Button? Button => button is not null && !button.IsDestroyed ? button : button = GetComponent<Button>();

    public virtual Color Color
    {
        get => color;
        set => SetColor(value);
    }

    public virtual bool Selected
    {
        get => selected;
        set => SetSelection(value);
    }

    /// <summary>The button's click event; empty when the selector has no button.</summary>
    public UiEvent? onClick => Button?.OnClick;

    public abstract void Show();

    public abstract void Hide();

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
    }

    protected override void Start()
    {
    }

    protected override void OnDestroy()
    {
        button?.OnClick.RemoveAllListeners();
    }

    public abstract void SetSelection(bool selectionEnabled);

    public abstract void SetColor(Color newColor);

    public abstract void SetMaterial(Material? material);

    /// <summary>Shows or hides a graphic of the selector (missing parts are skipped).</summary>
    protected static void Toggle(Graphic? graphic, bool visible)
    {
        if (graphic is null || graphic.IsDestroyed) return;
        graphic.Enabled = visible;
    }
}

/// <summary>A selector whose colour is drawn by one image, with an optional image shown while it is selected.</summary>
public class ColorSelector : AbstractUIColoringToolSelector
{
    /// <summary>The image that shows the colour.</summary>
    public Image? ColorSprite;

    /// <summary>Shown while selected (optional).</summary>
    public Graphic? SelectionObject;

    protected override void Awake()
    {
        base.Awake();
        if (button is not null) color = button.Colors.NormalColor;
    }

    public override void SetSelection(bool selectionEnabled)
    {
        selected = selectionEnabled;
        Toggle(SelectionObject, selectionEnabled);
    }

    public override void SetColor(Color newColor)
    {
        color = newColor;
        var b = Button;
        if (b is not null)
        {
            var colors = b.Colors;
            colors.NormalColor = newColor;
            b.Colors = colors;
        }
        if (ColorSprite is not null && !ColorSprite.IsDestroyed) ColorSprite.Color = newColor;
    }

    /// <summary>Draws the colour with the entry's preview material; nothing changes without one.</summary>
    public override void SetMaterial(Material? material)
    {
        if (material is null || ColorSprite is null || ColorSprite.IsDestroyed) return;
        ColorSprite.Material = material;
    }

    public override void Show() => Toggle(ColorSprite, true);

    public override void Hide() => Toggle(ColorSprite, false);
}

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
        if (Number is not null && !Number.IsDestroyed) Number.Color = value > DARK_NUMBER_VALUE ? Color.black : Color.white;
        if (Checkmark is not null && !Checkmark.IsDestroyed) Checkmark.Color = value > DARK_CHECKMARK_VALUE ? DarkCheckmarkColor : Color.white;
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

/// <summary>A tool button of the tool bar: its image shows the tool's icon instead of a colour.</summary>
public class ColoringToolSelector : ColorSelector
{
    protected override void Awake()
    {
        base.Awake();
        Hide();
    }

    public Sprite? Icon
    {
        get => ColorSprite is not null && !ColorSprite.IsDestroyed ? ColorSprite.Sprite : null;
        set => SetIcon(value);
    }

    public void SetIcon(Sprite? sprite)
    {
        if (ColorSprite is null || ColorSprite.IsDestroyed)
        {
            DebugLog.LogWarning("ColoringToolSelector.SetIcon: ColorSprite component is null!");
            return;
        }
        ColorSprite.Sprite = sprite;
        Show();
    }
}
