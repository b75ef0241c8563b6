/*
 * Holds an on/off value and lets an optional group refuse or spread each change. Clicks and both
 * ways of setting the value go through Set, which consults the group before it fades the check
 * mark and raises the event. Group membership follows the enabled state: a toggle is listed on
 * enabling and taken off on disabling.
 */
using Huebook.Engine.UI.Events;

namespace Huebook.Engine.UI;

/// <summary>An on/off control. In a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleTransition ToggleTransition { get; set; } = ToggleTransition.Fade;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.UnregisterToggle(this);
            group = value;
            if (group is not null && IsActiveAndEnabled) group.RegisterToggle(this);
            // Registration must come first, since the group logs an error and does nothing for a
            // toggle it does not list.
            if (group is not null && isOn && IsActiveAndEnabled) group.NotifyToggleOn(this);
        }
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // Stored before the group is asked, so AnyTogglesOn already counts this toggle by its new
        // value.
        isOn = value;
        if (group is not null && group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            // The last toggle that is on stays on unless the group allows none.
            if (isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                isOn = true;
                group.NotifyToggleOn(this, notify);
            }
            // A refused switch-off: with this the only toggle on, a click puts it back on above
            // and ends here without fade or event.
            if (!value && isOn) return;
        }
        PlayEffect(ToggleTransition == ToggleTransition.None);
        if (notify) OnValueChanged.Invoke(isOn);
    }

    private void PlayEffect(bool instant)
    {
        if (Graphic is null || Graphic.IsDestroyed) return;
        Graphic.CrossFadeAlpha(isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (group is not null)
        {
            group.RegisterToggle(this);
            // Others go off without callbacks here, unlike in the Group setter.
            if (isOn) group.NotifyToggleOn(this, false);
        }
        PlayEffect(true);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        group?.UnregisterToggle(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (!IsActive() || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}
