/*
 * Awake gathers the usable panels into two parallel lists and picks the starting one; each click
 * advances activeCanvas, and ApplyVisibility enables that panel's canvas and layout element
 * together while disabling the others. The sticker toggle is left to a ButtonStickerToolBehaviour
 * on the same scene object.
 */
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Layout;

namespace Huebook.Coloring;

/// <summary>
/// Shows one panel of several at a time (each a canvas with a layout element), the next on every click; every
/// click also switches the sticker tool, which goes with the sticker panel.
/// </summary>
public class ButtonSwitchCanvasBehaviour : AbstractButtonBehaviour
{
    public List<SceneObject> SwitchableElements = new();

    protected readonly List<Canvas> canvases = new();
    protected readonly List<LayoutElement> layoutElements = new();
    protected int activeCanvas = -1;

    public int ActiveCanvas => activeCanvas;

    protected override void Awake()
    {
        base.Awake();
        // Added only when absent, since a second one would toggle the tool again.
        if (GetComponent<ButtonStickerToolBehaviour>() is null) SceneObject.AddComponent<ButtonStickerToolBehaviour>();
        canvases.Clear();
        layoutElements.Clear();
        foreach (var element in SwitchableElements)
        {
            if (element is null || !IsAlive(element)) continue;
            var canvas = element.GetComponent<Canvas>();
            var layout = element.GetComponent<LayoutElement>();
            // A panel needs both components, which keeps the lists equally long and index i on the
            // same panel in both.
            if (canvas is null || layout is null) continue;
            canvases.Add(canvas);
            layoutElements.Add(layout);
        }
        // The last panel is the fallback when none is enabled; otherwise the first enabled one
        // wins, so off, on, on gives 1. Without panels it stays -1.
        activeCanvas = canvases.Count - 1;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (!canvases[i].Enabled) continue;
            activeCanvas = i;
            break;
        }
        ApplyVisibility();
    }

    public override void OnButtonClick()
    {
        activeCanvas++;
        if (activeCanvas >= SwitchableElements.Count) activeCanvas = SwitchableElements.Count > 0 ? 0 : -1;
        ApplyVisibility();
    }

    protected void ApplyVisibility()
    {
        if (activeCanvas == -1) return;
        for (int i = 0; i < canvases.Count; i++)
        {
            bool on = i == activeCanvas;
            canvases[i].Enabled = on;
            layoutElements[i].Enabled = on;
        }
    }
}
