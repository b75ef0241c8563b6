/*
 * Turns pointer events, the Interactable flag and canvas group permission into one SelectionState
 * and fades the target graphic to that state's colour. Event handlers and setters only change
 * their input and call UpdateState, which works out the state afresh and calls DoStateTransition
 * if it differs from shownState. Code that changes how a state looks, rather than which state
 * applies, must reset shownState first, or UpdateState sees nothing to do. Subclasses can override
 * DoStateTransition to show states differently.
 */
using Huebook.Engine.Core;
using Huebook.Engine.UI.Events;

namespace Huebook.Engine.UI;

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
    /// Cached answer of the canvas groups above, refreshed on enabling, on group changes and on
    /// reparenting.
    /// </summary>
    private bool groupsAllowInteraction = true;
    /// <summary>
    /// State last passed to DoStateTransition. The value -1 matches none that CurrentSelectionState
    /// returns, so it forces the next UpdateState through.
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

    /// <summary>
    /// Setting this does not redraw; the new mode is read at the next state transition.
    /// </summary>
    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            if (colors == value) return;
            colors = value;
            // The state is the same but its colour may not be, so the remembered state is dropped
            // to get past the early return in UpdateState.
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
            shownState = (SelectionState)(-1);
            UpdateState(true);
        }
    }

    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }

    /// <summary>Usable now: interactable, and allowed by every canvas group above.</summary>
    public bool IsInteractable() => interactable && groupsAllowInteraction;

    /// <summary>
    /// The order of the tests is the priority: a disabled control looks disabled even while held,
    /// and a pressed one stays pressed when the pointer slides off it. Selected is never returned
    /// here.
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
        // Looks again because a graphic may have been added since Awake; one already assigned is
        // kept.
        targetGraphic ??= GetComponent<Graphic>();
        groupsAllowInteraction = CanvasGroup.AllowsInteraction(Transform);
        shownState = (SelectionState)(-1);
        UpdateState(true);
    }

    protected internal override void OnDisable()
    {
        // Clears the pointer flags so the control does not come back pressed or highlighted if the
        // matching up or exit event is missed while it is disabled.
        IsPointerDown = false;
        IsPointerInside = false;
        shownState = (SelectionState)(-1);
        if (Transition == SelectableTransition.ColorTint && targetGraphic is not null && !targetGraphic.IsDestroyed)
        {
            // Goes straight to white with no fade, so the graphic is not left in the tint of the
            // last state.
            targetGraphic.CrossFadeColor(Color.White, 0f, true, true);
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
    /// A new parent can bring different canvas groups, so permission is worked out again.
    /// </summary>
    protected internal override void OnTransformParentChanged() => OnCanvasGroupChanged();

    /// <summary>
    /// Clears the pointer and display state, so the copy does not start out pressed or skip its
    /// first tint.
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
        // Returns without recording the state; changes made while inactive show up when OnEnable
        // calls this again.
        if (!IsActiveAndEnabled) return;
        var state = CurrentSelectionState;
        if (state == shownState) return;
        shownState = state;
        DoStateTransition(state, instant);
    }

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
        // Starts from the colour block each time, so the multiplier does not build up over
        // transitions; a duration of 0 applies the tint at once.
        targetGraphic.CrossFadeColor(c * colors.ColorMultiplier, instant ? 0f : colors.FadeDuration, true, true);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // Recorded even while the control is not usable. Disabled still wins in the display, but
        // if the control becomes usable during the hold it shows as pressed.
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
