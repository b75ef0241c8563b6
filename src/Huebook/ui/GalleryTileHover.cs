/*
 * Eases the tile's scale towards a target chosen by whether the pointer is inside. The pointer
 * handlers only set a flag; Update moves the scale, and disabling resets both at once.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.Engine.UI.Events;

namespace Huebook.UI;

/// <summary>Grows a tile a little while the mouse is over it.</summary>
public sealed class GalleryTileHover : UIBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    public float HoverScale = 1.04f;
    public float Seconds = 0.12f;

    private bool inside;
    private float scale = 1f;

    public bool PointerInside => inside;

    public void OnPointerEnter(PointerEventData eventData) => inside = true;

    public void OnPointerExit(PointerEventData eventData) => inside = false;

    protected override void OnDisable()
    {
        // Update does not run while disabled, so the tile would otherwise come back enlarged.
        inside = false;
        scale = 1f;
        Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        float target = inside ? HoverScale : 1f;
        if (scale == target) return;
        // Covers the whole growth in Seconds, unscaled: a 0.03 s frame adds 0.01 by default.
        float step = (HoverScale - 1f) * GameTime.UnscaledDeltaTime / MathF.Max(Seconds, 0.001f);
        scale = scale < target ? MathF.Min(target, scale + step) : MathF.Max(target, scale - step);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
