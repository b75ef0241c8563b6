/*
 * Forwards clicks to the shared colour picker tool and repaints itself from that tool's state, so
 * the button holds no on/off flag of its own. Start subscribes to two events, the picker's status
 * change and the change of active tool, and OnDestroy leaves both. Either event ends in
 * ShowToolState, which reads the tool afresh.
 */
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.UI;

namespace Huebook.Coloring;

/// <summary>Switches the colour picker on and off; its colours show whether the picker is on.</summary>
public class ButtonColorPickerBehaviour : AbstractButtonBehaviour
{
    public Outline? IconOutline;
    public SwitchableBackgroundColor? BackgroundImage;
    public SwitchableBackgroundColor? IconImage;
    public ColorSchemeCode OutlineColor = ColorSchemeCode.ACCENT_DARK;
    public ColorSchemeCode NormalBackgroundColor = ColorSchemeCode.ACCENT_LIGHT;
    public ColorSchemeCode ActiveBackgroundColor = ColorSchemeCode.BG;
    public ColorSchemeCode NormalIconColor = ColorSchemeCode.BG;
    public ColorSchemeCode ActiveIconColor = ColorSchemeCode.ACCENT_LIGHT;

    private ToolStatusEvent? updateState;
    private ToolStatusEvent? updateAvailability;

    protected override void Start()
    {
        if (IconOutline is not null && SkinProvider.TryGetColor(OutlineColor, out var outline)) IconOutline.EffectColor = outline;
        updateState ??= UpdateState;
        updateAvailability ??= UpdateAvailability;
        ColoringToolManager.ColorPicker.StatusChanged += updateState;
        ColoringToolManager.ActiveToolChanged += updateAvailability;
        // Comes after the subscriptions, so that a change announced by this call already reaches
        // the button.
        ColoringToolManager.ColorPicker.SetToolStatus(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (updateState is not null) ColoringToolManager.ColorPicker.StatusChanged -= updateState;
        if (updateAvailability is not null) ColoringToolManager.ActiveToolChanged -= updateAvailability;
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // A delegate carried over from the original would still be bound to the original button,
        // and the ??= in Start would keep it. With null, Start binds the clone's own methods.
        updateState = null;
        updateAvailability = null;
    }

    public override void OnButtonClick()
    {
        // While the sticker tool is active a click is dropped whole, with neither sound nor
        // toggle.
        if (ColoringToolManager.IsToolActive(ColoringTool.Sticker)) return;
        SFXManager.Instance?.OnPressCategoryItem();
        ColoringToolManager.ColorPicker.ToggleTool();
    }

    public void UpdateState()
    {
        // The picker's own status change enables the button without asking IsToolAvailable; only a
        // change of active tool can disable it here.
        if (Btn is not null) Btn.Interactable = true;
        ShowToolState();
    }

    /// <summary>
    /// Interactable exactly when the tool can be used. The colours are refreshed too: another tool may have
    /// replaced this one without this tool announcing a change.
    /// </summary>
    public void UpdateAvailability()
    {
        if (Btn is not null) Btn.Interactable = ColoringToolManager.IsToolAvailable(ColoringTool.ColorPicker);
        ShowToolState();
    }

    private void ShowToolState()
    {
        bool active = ColoringToolManager.ColorPicker.Active;
        ToolButtonColors.Apply(BackgroundImage, active ? ActiveBackgroundColor : NormalBackgroundColor);
        ToolButtonColors.Apply(IconImage, active ? ActiveIconColor : NormalIconColor);
    }
}
