using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>Shows one skin colour while a toggle is on and another while it is off, through the object's <see cref="SwitchableBackgroundColor"/>.</summary>
public sealed class SwitchableToggleColor : Component
{
    /// <summary>The toggle to follow (set in the scene).</summary>
    public Toggle? Toggle;

    public ColorSchemeCode ActiveColor = ColorSchemeCode.ACCENT_DARK;
    public ColorSchemeCode NormalColor = ColorSchemeCode.BG;

    private SwitchableBackgroundColor? colorSwitcher;

    protected override void Awake()
    {
        colorSwitcher = GetComponent<SwitchableBackgroundColor>();
        if (Toggle is null)
        {
            DebugLog.LogError($"SwitchableToggleColor on {SceneObject.Name}: no toggle set.");
            return;
        }
        Toggle.OnValueChanged.AddListener(UpdateColor);
        UpdateColor(Toggle.IsOn);
    }

    protected override void Start()
    {
        // The colour component may have been added after this one; give it the toggle's colour before the first frame.
        if (Toggle is not null && !Toggle.IsDestroyed) UpdateColor(Toggle.IsOn);
    }

    protected override void OnDestroy()
    {
        if (Toggle is not null && !Toggle.IsDestroyed) Toggle.OnValueChanged.RemoveListener(UpdateColor);
    }

    public void UpdateColor(bool isOn)
    {
        if (colorSwitcher is null || colorSwitcher.IsDestroyed) colorSwitcher = GetComponent<SwitchableBackgroundColor>();
        if (colorSwitcher is null) return;
        colorSwitcher.Code = isOn ? ActiveColor : NormalColor;
        colorSwitcher.UpdateColors();
    }
}
