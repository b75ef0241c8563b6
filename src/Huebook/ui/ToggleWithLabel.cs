using Huebook.Engine.Core;

namespace Huebook.UI;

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

    /// <summary>Off and not clickable, the state label saying why (a machine without a sound device).</summary>
    public void SetUnavailable(string reason)
    {
        Unavailable = true;
        if (ToggleButton is not null)
        {
            ToggleButton.SetIsOnWithoutNotify(false);
            ToggleButton.Interactable = false;
        }
        ToggleButtonSpriteAndLabel(false);
        if (LabelText is not null) LabelText.Value = reason;
        if (ToggleButtonSprite is not null) ToggleButtonSprite.Color = new Color(1f, 1f, 1f, 0.4f);
    }

    /// <summary>Set by <see cref="SetUnavailable"/>.</summary>
    public bool Unavailable { get; private set; }

    public override void ToggleVisibility(bool isVisible)
    {
        if (LabelText is not null) LabelText.Enabled = isVisible;
        if (ToggleButton is not null) ToggleButton.Enabled = isVisible;
        if (ToggleButtonSprite is not null) ToggleButtonSprite.Enabled = isVisible;
    }
}
