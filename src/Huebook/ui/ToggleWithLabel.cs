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

    public override void ToggleVisibility(bool isVisible)
    {
        if (LabelText is not null) LabelText.Enabled = isVisible;
        if (ToggleButton is not null) ToggleButton.Enabled = isVisible;
        if (ToggleButtonSprite is not null) ToggleButtonSprite.Enabled = isVisible;
    }
}
