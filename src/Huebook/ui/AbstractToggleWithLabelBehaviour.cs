using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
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
