using Huebook.Engine;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>A toggle that shows its state with one of two sprites and one of two label texts.</summary>
public abstract class AbstractToggleWithLabelBehaviour : Component
{
    public Sprite? SpriteOn;
    public Sprite? SpriteOff;
    public Text? LabelText;
    public string OnText = "On";
    public string OffText = "Off";
    public Toggle? ToggleButton;
    public Image? ToggleButtonSprite;

    protected override void Awake()
    {
        ToggleButton = GetComponent<Toggle>();
        ToggleButtonSprite = GetComponent<Image>();
        ToggleButton?.OnValueChanged.AddListener(Toggle);
    }

    /// <summary>Shows the state the owner reports, without reporting it back as a change.</summary>
    public void UpdateState()
    {
        bool state = GetUpdatedState();
        ToggleButton?.SetIsOnWithoutNotify(state);
        ToggleButtonSpriteAndLabel(state);
    }

    public void Toggle(bool isActive)
    {
        OnStateChanged(isActive);
        ToggleButtonSpriteAndLabel(ToggleButton?.IsOn ?? isActive);
    }

    public virtual void ToggleButtonSpriteAndLabel(bool isOn)
    {
        if (ToggleButtonSprite is not null) ToggleButtonSprite.Sprite = isOn ? SpriteOn : SpriteOff;
        if (LabelText is not null) LabelText.Value = isOn ? OnText : OffText;
    }

    public virtual bool GetUpdatedState() => false;

    public virtual void OnStateChanged(bool isOn)
    {
    }

    public virtual void ToggleVisibility(bool isVisible)
    {
    }
}

/// <summary>A labelled toggle whose state comes from <see cref="StateRetriever"/> and whose changes go to <see cref="StateChanged"/>.</summary>
public class ToggleWithLabel : AbstractToggleWithLabelBehaviour
{
    public UIStateGetter? StateRetriever;

    private UIEventStateToggled stateChanged = EventHelper.Empty<UIEventStateToggled>();

    public event UIEventStateToggled StateChanged
    {
        add => EventHelper.Subscribe(ref stateChanged, value);
        remove => EventHelper.Unsubscribe(ref stateChanged, value);
    }

    public override bool GetUpdatedState() => StateRetriever?.Invoke() ?? false;

    public override void OnStateChanged(bool isOn) => stateChanged(isOn);

    public override void ToggleVisibility(bool isVisible)
    {
        if (LabelText is not null) LabelText.Enabled = isVisible;
        if (ToggleButton is not null) ToggleButton.Enabled = isVisible;
        if (ToggleButtonSprite is not null) ToggleButtonSprite.Enabled = isVisible;
    }
}

/// <summary>The labelled toggle of the pixel coloring screens; it draws exactly like its base.</summary>
public sealed class ToggleWithLabelForPixels : ToggleWithLabel
{
    // Carried for the pixel screens' skins; the drawing uses SpriteOn and SpriteOff.
    public Sprite? PixelSpriteOn;
    public Sprite? PixelSpriteOff;
}
