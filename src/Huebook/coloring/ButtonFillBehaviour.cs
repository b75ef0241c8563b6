/*
 * Ties the shared fill tool to the fill count in the open picture's saved state. A click toggles
 * the tool while fills remain and otherwise toggles the dialog for more. Start subscribes to the
 * tool events, which drive the colours and the interactable flag, and to the GameManager events,
 * which drive the counter; OnDestroy undoes this. Spending a fill happens when FillToolUsed
 * arrives, not on the click.
 */
using System.Globalization;
using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.UI;

namespace Huebook.Coloring;

/// <summary>
/// Switches the fill tool on and off and shows how many fills the picture has left; without fills a click
/// offers the dialog for more instead.
/// </summary>
public class ButtonFillBehaviour : AbstractButtonBehaviour
{
    public const string NO_FILLS_TEXT = "AD";

    public SwitchableBackgroundColor? BackgroundImage;
    public SwitchableBackgroundColor? IconImage;
    public ColorSchemeCode NormalBackgroundColor = ColorSchemeCode.ACCENT_LIGHT;
    public ColorSchemeCode ActiveBackgroundColor = ColorSchemeCode.BG;
    public ColorSchemeCode NormalIconColor = ColorSchemeCode.BG;
    public ColorSchemeCode ActiveIconColor = ColorSchemeCode.ACCENT_LIGHT;
    public Text? AvailableHintsCounter;
    public NotificationAnimation? AnimatedCounter;

    /// <summary>
    /// The count last shown by UpdateCounter, kept only to detect a change; the count that decides
    /// availability is FillsAvailable.
    /// </summary>
    protected int counterValue;

    private ToolStatusEvent? updateState;
    private ToolStatusEvent? updateAvailability;
    private Action? onToolUsed;
    private Action? grantFill;

    public int CounterValue => counterValue;

    /// <summary>The open picture's fills, kept in its saved progress.</summary>
    public int FillsAvailable
    {
        // The state is looked up on every access, so the count follows whichever picture's
        // progress is current.
        get => ImageStateManager.State.FillsAvailable;
        set => ImageStateManager.State.FillsAvailable = value;
    }

    public bool IsAvailable => FillsAvailable > 0;

    protected override void Start()
    {
        updateState ??= UpdateState;
        updateAvailability ??= UpdateAvailability;
        onToolUsed ??= OnToolUsed;
        grantFill ??= GrantFill;
        ColoringToolManager.Fill.StatusChanged += updateState;
        ColoringToolManager.ActiveToolChanged += updateAvailability;
        ColoringToolManager.Fill.SetToolStatus(false);
        GameManager.FillToolUsed += onToolUsed;
        GameManager.FillGranted += grantFill;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (updateState is not null) ColoringToolManager.Fill.StatusChanged -= updateState;
        if (updateAvailability is not null) ColoringToolManager.ActiveToolChanged -= updateAvailability;
        // The tool events are left before this check because they do not belong to the
        // GameManager; only its own two subscriptions are skipped once it is destroyed.
        if (GameManager.Destroyed) return;
        if (onToolUsed is not null) GameManager.FillToolUsed -= onToolUsed;
        if (grantFill is not null) GameManager.FillGranted -= grantFill;
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        // Null makes the clone's Start create delegates bound to the clone; kept ones would spend
        // fills and repaint through the original button.
        updateState = null;
        updateAvailability = null;
        onToolUsed = null;
        grantFill = null;
    }

    public override void OnButtonClick()
    {
        // Checked before the toggle, so with no fills left the click neither plays the sound nor
        // changes the tool.
        if (!IsAvailable)
        {
            var dialog = MoreFillsController.ActiveController;
            if (dialog is null) DebugLog.LogWarning("ButtonFillBehaviour: no fills left and no dialog to offer more.");
            else dialog.Toggle();
            return;
        }
        SFXManager.Instance?.OnPressCategoryItem();
        ColoringToolManager.Fill.ToggleTool();
    }

    public void UpdateState()
    {
        if (Btn is not null) Btn.Interactable = true;
        ShowToolState();
    }

    /// <summary>
    /// Interactable exactly when the tool can be used. The colours are refreshed too: another tool may have
    /// replaced this one without this tool announcing a change.
    /// </summary>
    public void UpdateAvailability()
    {
        if (Btn is not null) Btn.Interactable = ColoringToolManager.IsToolAvailable(ColoringTool.Fill);
        ShowToolState();
    }

    private void ShowToolState()
    {
        bool active = ColoringToolManager.Fill.Active;
        ToolButtonColors.Apply(BackgroundImage, active ? ActiveBackgroundColor : NormalBackgroundColor);
        ToolButtonColors.Apply(IconImage, active ? ActiveIconColor : NormalIconColor);
    }

    /// <summary>Shows the fill count ("AD" without fills: a video gives one), pulsing when it changed.</summary>
    public void UpdateCounter()
    {
        int count = FillsAvailable;
        if (AvailableHintsCounter is not null) AvailableHintsCounter.Value = count <= 0 ? NO_FILLS_TEXT : count.ToString(CultureInfo.InvariantCulture);
        // The text is written before this test, so it is refreshed even without a pulse. With
        // counterValue at its initial 0, a first count of 0 shows "AD" and stays still, while a
        // first count of 3 shows "3" and pulses.
        if (count == counterValue) return;
        AnimatedCounter?.Play(0.8f);
        counterValue = count;
    }

    public void OnToolUsed()
    {
        // Lowered before the refresh, which reads the count again: the last fill takes 1 to 0, so
        // the label turns to "AD" and pulses.
        FillsAvailable -= 1;
        UpdateCounter();
    }

    /// <summary>
    /// Adds nothing itself; it shows the count the saved state holds when FillGranted arrives.
    /// </summary>
    public void GrantFill() => UpdateCounter();
}
