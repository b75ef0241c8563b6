/*
 * Shows one palette colour as a hexagon and reports clicks through the inherited button. SetColor
 * passes the colour to the button's normal tint, the hexagon and, blended with outlineBlend, the
 * outline. SetSelection marks the button through outline radius, scale, position and sibling
 * order, without touching the colours.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.UI;

namespace Huebook.Palette;

/// <summary>A hexagonal colour button whose outline is the colour lightened by a blend and widens while selected.</summary>
public class HexColorSelector : AbstractUIColoringToolSelector
{
    public Color outlineBlend = new(1f, 1f, 1f, 0.5f);
    public NormalizedOutline? outline;
    public UIHex? hex;
    public float OutlineNormal;
    public float OutlineSelected = 20f;

    protected override void Awake()
    {
        base.Awake();
        outline ??= GetComponent<NormalizedOutline>();
        hex ??= GetComponent<UIHex>();
        // Fills just the stored value; hexagon and outline are not repainted until SetColor runs.
        if (button is not null) color = button.Colors.NormalColor;
    }

    public override void SetSelection(bool selectionEnabled)
    {
        selected = selectionEnabled;
        if (outline is not null) outline.Radius = selectionEnabled ? OutlineSelected : OutlineNormal;
        if (selectionEnabled)
        {
            // Drawn above its neighbours.
            Transform.SetAsLastSibling();
            Transform.LocalPosition = new Vector3(1f, 1f, 1f);
            // Depth keeps scale 1: a flat scale has no inverse, and the selected button could not be clicked again.
            Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        }
        else
        {
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalScale = Vector3.One;
        }
    }

    public override void SetColor(Color newColor)
    {
        color = newColor;
        if (Button is { } b)
        {
            var colors = b.Colors;
            colors.NormalColor = newColor;
            b.Colors = colors;
        }
        if (hex is not null && !hex.IsDestroyed) hex.Color = newColor;
        if (outline is not null && !outline.IsDestroyed)
            outline.EffectColor = new Color(AlphaBlend(0, outlineBlend, newColor), AlphaBlend(1, outlineBlend, newColor), AlphaBlend(2, outlineBlend, newColor), 1f);
    }

    /// <summary>Channel <paramref name="i"/> of <paramref name="a"/> laid over <paramref name="b"/>.</summary>
    public static float AlphaBlend(int i, Color a, Color b)
    {
        // Half-transparent white over opaque red gives under 0.5 and total 1, so green becomes (1
        // * 0.5 + 0 * 0.5) / 1 = 0.5 while red stays 1.
        float under = b.A * (1f - a.A);
        float total = a.A + under;
        // Two fully transparent colours make the total 0; returning 0 avoids a NaN from the
        // division.
        return total == 0f ? 0f : (Channel(a, i) * a.A + Channel(b, i) * under) / total;
    }

    private static float Channel(Color c, int i) => i switch { 0 => c.R, 1 => c.G, 2 => c.B, 3 => c.A, _ => throw new ArgumentOutOfRangeException(nameof(i)) };

    public override void SetMaterial(Material? material)
    {
        if (material is not null && hex is not null && !hex.IsDestroyed) hex.Material = material;
    }

    /// <summary>
    /// Code that handles selectors through the base class must not call Show or Hide on this kind.
    /// </summary>
    public override void Show() => throw new NotSupportedException("A hex colour button cannot be shown or hidden.");

    public override void Hide() => throw new NotSupportedException("A hex colour button cannot be shown or hidden.");
}
