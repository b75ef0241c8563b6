using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI.Events;

namespace Huebook.Engine.UI;

/// <summary>
/// Fades, disables or lets clicks through everything below its object: <see cref="Alpha"/> multiplies the
/// drawing, <see cref="Interactable"/> false makes buttons and toggles below ignore presses, and
/// <see cref="BlocksRaycasts"/> false lets hit tests pass through the graphics below to whatever lies beneath.
/// </summary>
public sealed class CanvasGroup : UIBehaviour, ICanvasRaycastFilter
{
    private float alpha = 1f;
    private bool interactable = true;
    private bool blocksRaycasts = true;
    private bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set
        {
            float a = Math.Clamp(value, 0f, 1f);
            if (a == alpha) return;
            alpha = a;
            FrameActivity.RequestFrame();
        }
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            NotifyChildren();
        }
    }

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    /// <summary>Groups above this one no longer apply to what lies below it.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            if (ignoreParentGroups == value) return;
            ignoreParentGroups = value;
            NotifyChildren();
        }
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint) => blocksRaycasts;

    protected internal override void OnEnable() => NotifyChildren();

    protected internal override void OnDisable() => NotifyChildren();

    private void NotifyChildren()
    {
        if (SceneObject is null) return;
        foreach (var b in GetComponentsInChildren<UIBehaviour>(includeInactive: true)) b.OnCanvasGroupChanged();
    }

    /// <summary>Whether the groups on and above an object let its controls be used.</summary>
    internal static bool AllowsInteraction(Transform from)
    {
        for (Transform? t = from; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) stop = true;
                }
            }
            if (stop) break;
        }
        return true;
    }
}
