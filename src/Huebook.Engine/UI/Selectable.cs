/*
 * Pointer-driven UI controls: a base that tints a graphic by state, a push button, an on/off
 * control and the group that keeps such controls exclusive. Pointer handlers and setters change
 * flags, then call UpdateState, which derives one state from them and hands it to
 * DoStateTransition only when it differs from the state last shown. A Toggle change runs through
 * Set, which consults its ToggleGroup; the group switches the others off through the same Set, so
 * the two call each other. Group rules count only registered toggles, and a toggle is registered
 * while it is enabled.
 */
namespace Huebook.Engine.UI;

public enum SelectableTransition
{
    None = 0,
    /// <summary>The target graphic's tint follows the state colours.</summary>
    ColorTint = 1,
}

public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Selected = 3,
    Disabled = 4,
}

/// <summary>The tint of each state of a control, multiplied by <see cref="ColorMultiplier"/>, reached over <see cref="FadeDuration"/> seconds.</summary>
[Serializable]
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color SelectedColor;
    public Color DisabledColor;
    /// <summary>
    /// Scales the tint in DoStateTransition. A block made with default has 0 here, which multiplies
    /// the colours by 0, so start from DefaultColorBlock when changing single fields.
    /// </summary>
    public float ColorMultiplier;
    public float FadeDuration;

    /// <summary>
    /// Builds a new struct on each read, so changing the returned value leaves the defaults as they
    /// are.
    /// </summary>
    public static ColorBlock DefaultColorBlock => new()
    {
        NormalColor = new Color(1f, 1f, 1f, 1f),
        HighlightedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        PressedColor = new Color(0.7843137f, 0.7843137f, 0.7843137f, 1f),
        SelectedColor = new Color(0.9607843f, 0.9607843f, 0.9607843f, 1f),
        DisabledColor = new Color(0.7843137f, 0.7843137f, 0.7843137f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };

    public readonly bool Equals(ColorBlock o) => NormalColor == o.NormalColor && HighlightedColor == o.HighlightedColor && PressedColor == o.PressedColor
        && SelectedColor == o.SelectedColor && DisabledColor == o.DisabledColor && ColorMultiplier == o.ColorMultiplier && FadeDuration == o.FadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(NormalColor, HighlightedColor, PressedColor, DisabledColor, ColorMultiplier, FadeDuration);
    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);
    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}

/// <summary>
/// Base of the controls: follows the pointer (over, pressed) and shows the state by tinting its target graphic.
/// A control is usable when <see cref="Interactable"/> is set and no canvas group above forbids it.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    private ColorBlock colors = ColorBlock.DefaultColorBlock;
    private Graphic? targetGraphic;
    /// <summary>
    /// Cached answer of CanvasGroup.AllowsInteraction, refreshed on enable, on a canvas group
    /// change and on a parent change, so that state checks need not ask again.
    /// </summary>
    private bool groupsAllowInteraction = true;
    /// <summary>
    /// The state last passed to DoStateTransition. The value -1 equals no SelectionState member, so
    /// storing it makes the next UpdateState on an active control draw even if the state is
    /// unchanged.
    /// </summary>
    private SelectionState shownState = (SelectionState)(-1);

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            UpdateState(false);
        }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            if (colors == value) return;
            colors = value;
            // The state is the same but its colour may not be. Without this reset UpdateState
            // would return early and the old tint would stay.
            shownState = (SelectionState)(-1);
            UpdateState(true);
        }
    }

    /// <summary>The graphic tinted by the state (the graphic on the same object when not set).</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic == value) return;
            targetGraphic = value;
            // The new graphic has not been given the current tint yet, so the shown state is
            // forgotten to force a draw.
            shownState = (SelectionState)(-1);
            UpdateState(true);
        }
    }

    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }

    /// <summary>Usable now: interactable, and allowed by every canvas group above.</summary>
    public bool IsInteractable() => interactable && groupsAllowInteraction;

    /// <summary>
    /// Derived on each read, with the first match winning: unusable beats pressed, and pressed
    /// beats hovered. Press, then drag off the control: IsPointerInside is false but IsPointerDown
    /// is still true, so it stays Pressed until the button is released, then becomes Normal.
    /// </summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return SelectionState.Pressed;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        // Tried again after Awake, so a graphic added to the object in between is still found.
        targetGraphic ??= GetComponent<Graphic>();
        // Must come before UpdateState, which reads this flag to choose between Disabled and the
        // other states.
        groupsAllowInteraction = CanvasGroup.AllowsInteraction(Transform);
        shownState = (SelectionState)(-1);
        UpdateState(true);
    }

    protected internal override void OnDisable()
    {
        // Cleared so that a control disabled while pressed or hovered does not come back in that
        // state when enabled again.
        IsPointerDown = false;
        IsPointerInside = false;
        shownState = (SelectionState)(-1);
        if (Transition == SelectableTransition.ColorTint && targetGraphic is not null && !targetGraphic.IsDestroyed)
        {
            // White is the neutral tint, so the graphic does not keep a pressed or disabled colour
            // while the control is off. OnEnable applies the state's tint again.
            targetGraphic.CrossFadeColor(Color.white, 0f, true, true);
        }
    }

    protected internal override void OnCanvasGroupChanged()
    {
        bool allow = CanvasGroup.AllowsInteraction(Transform);
        if (allow == groupsAllowInteraction) return;
        groupsAllowInteraction = allow;
        UpdateState(false);
    }

    /// <summary>
    /// A new parent can put different canvas groups above the control, so the cached permission is
    /// checked again.
    /// </summary>
    protected internal override void OnTransformParentChanged() => OnCanvasGroupChanged();

    /// <summary>
    /// Gives the clone a clean start: no pointer over or on it, and no state counted as shown, so
    /// its first active UpdateState draws.
    /// </summary>
    protected internal override void OnCloned(Component original)
    {
        shownState = (SelectionState)(-1);
        IsPointerDown = false;
        IsPointerInside = false;
    }

    /// <summary>Shows the current state, at once or over the fade duration.</summary>
    protected void UpdateState(bool instant)
    {
        // Returns before shownState is touched, so changes made while inactive are not recorded as
        // shown; OnEnable draws the result later.
        if (!IsActiveAndEnabled) return;
        var state = CurrentSelectionState;
        if (state == shownState) return;
        // Stored before the transition runs, so a nested UpdateState call from an override stops
        // at the comparison above unless the state has changed again.
        shownState = state;
        DoStateTransition(state, instant);
    }

    /// <summary>
    /// Called by UpdateState once per change of state. An override that does not call the base
    /// loses the colour tint.
    /// </summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (Transition != SelectableTransition.ColorTint || targetGraphic is null || targetGraphic.IsDestroyed) return;
        var c = state switch
        {
            SelectionState.Highlighted => colors.HighlightedColor,
            SelectionState.Pressed => colors.PressedColor,
            SelectionState.Selected => colors.SelectedColor,
            SelectionState.Disabled => colors.DisabledColor,
            _ => colors.NormalColor,
        };
        targetGraphic.CrossFadeColor(c * colors.ColorMultiplier, instant ? 0f : colors.FadeDuration, true, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // Recorded even when the control is not usable. If Interactable becomes true while the
        // button is still held, the control goes straight to Pressed.
        IsPointerDown = true;
        UpdateState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPointerDown = false;
        UpdateState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        UpdateState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        UpdateState(false);
    }
}

/// <summary>A control that raises <see cref="OnClick"/> when clicked while usable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    /// <summary>Clicks the button from code (does nothing unless it is active and usable).</summary>
    public void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        OnClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // Press checks again that the button is active and usable, so clicks and calls from code
        // obey the same conditions.
        Press();
    }
}

public enum ToggleTransition
{
    None = 0,
    /// <summary>The check graphic fades in and out.</summary>
    Fade = 1,
}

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

    /// <summary>
    /// Group rules and the check mark fade still apply; only the events are held back, including
    /// those of toggles the group switches off as a result.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            // Leaves the old group first, so that it no longer counts this toggle or switches it
            // off.
            group?.UnregisterToggle(this);
            group = value;
            // A disabled toggle only stores the group here; its OnEnable registers it later.
            // Registration must precede NotifyToggleOn, which rejects toggles it does not know.
            if (group is not null && IsActiveAndEnabled) group.RegisterToggle(this);
            if (group is not null && isOn && IsActiveAndEnabled) group.NotifyToggleOn(this);
        }
    }

    /// <summary>
    /// Single path for value changes. Turning B on while A is on: B is set, the group sets A off, A
    /// raises its event with false, then B raises its own with true.
    /// </summary>
    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // Set before the group is asked, because AnyTogglesOn and the nested calls on other
        // toggles must see the new value.
        isOn = value;
        // While either side is inactive the group rules are skipped and the value is simply taken.
        if (group is not null && group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            // The last toggle that is on stays on unless the group allows none.
            if (isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                isOn = true;
                group.NotifyToggleOn(this, notify);
            }
            // The switch-off was refused. With A the only one on and AllowSwitchOff false, setting
            // A off finds none on, puts isOn back to true and ends here with no fade and no event.
            if (!value && isOn) return;
        }
        PlayEffect(ToggleTransition == ToggleTransition.None);
        if (notify) OnValueChanged.Invoke(isOn);
    }

    private void PlayEffect(bool instant)
    {
        if (Graphic is null || Graphic.IsDestroyed) return;
        // Fades over a fixed 0.1 seconds, independent of the FadeDuration in Colors.
        Graphic.CrossFadeAlpha(isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (group is not null)
        {
            group.RegisterToggle(this);
            // If another registered toggle is already on, the one being enabled wins and the other
            // goes off without an event.
            if (isOn) group.NotifyToggleOn(this, false);
        }
        // Snaps the check mark to isOn, so it is right from the start without a visible fade.
        PlayEffect(true);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // A disabled toggle keeps its value but no longer counts as on for the group.
        group?.UnregisterToggle(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (!IsActive() || !IsInteractable()) return;
        // Goes through Set, so the group may refuse: clicking the only toggle that is on does
        // nothing when switch-off is not allowed.
        IsOn = !IsOn;
    }
}

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> false, exactly one once any is.</summary>
public sealed class ToggleGroup : UIBehaviour
{
    /// <summary>
    /// In order of registration, which decides what counts as first in GetFirstActiveToggle and
    /// EnsureValidState.
    /// </summary>
    private readonly List<Toggle> toggles = new(4);

    /// <summary>Whether the toggle that is on may be switched off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public void RegisterToggle(Toggle toggle)
    {
        // OnEnable and the Group setter can both register the same toggle, so duplicates are
        // ignored.
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    public void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Switches every other toggle off because <paramref name="toggle"/> is on.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!toggles.Contains(toggle))
        {
            Log.Error($"ToggleGroup {Name}: toggle {toggle.Name} is not in this group.");
            return;
        }
        // Event listeners can run inside this loop and may enable or disable toggles. An index
        // loop survives such changes to the list, where foreach would throw.
        for (int i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (t == toggle || !t.IsOn) continue;
            if (sendCallback) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i].IsOn) return true;
        return false;
    }

    /// <summary>
    /// Evaluated lazily: each IsOn is read when the caller reaches that toggle, so one switched off
    /// during the enumeration is left out.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles()
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i].IsOn) yield return toggles[i];
    }

    public Toggle? GetFirstActiveToggle()
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i].IsOn) return toggles[i];
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = AllowSwitchOff;
        // Lifted for the loop, since otherwise the last toggle on would turn itself back on in
        // Set. The finally block restores it even if a listener throws.
        AllowSwitchOff = true;
        try
        {
            for (int i = 0; i < toggles.Count; i++)
            {
                if (sendCallback) toggles[i].IsOn = false;
                else toggles[i].SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            AllowSwitchOff = old;
        }
    }

    /// <summary>Without switch-off, one toggle is on once the group starts (the first, if none was).</summary>
    protected internal override void Start() => EnsureValidState();

    /// <summary>
    /// Turns the first toggle on if one is required, then keeps the earliest that is on and
    /// switches the later ones off. With toggles off, on, on, the second stays on and the third
    /// goes off. These changes raise OnValueChanged.
    /// </summary>
    public void EnsureValidState()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && toggles.Count > 0) toggles[0].IsOn = true;
        Toggle? first = null;
        for (int i = 0; i < toggles.Count; i++)
        {
            if (!toggles[i].IsOn) continue;
            if (first is null) first = toggles[i];
            else toggles[i].IsOn = false;
        }
    }

    /// <summary>
    /// The clone's list starts empty and fills as toggles register with it.
    /// </summary>
    protected internal override void OnCloned(Component original) => toggles.Clear();
}
