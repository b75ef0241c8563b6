/*
 * Lets the picker move and tint a cursor without checking its parts: lacking a RectTransform or an
 * image, reads give zero or white and writes do nothing.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Image = Huebook.Engine.UI.Image;

namespace Huebook.Palette;

/// <summary>A cursor of the picker.</summary>
public class ColorPickerIndicator : Component
{
    public Image? Indicator;

    /// <summary>
    /// An image assigned beforehand wins over the one on this object.
    /// </summary>
    protected override void Awake() => Indicator ??= GetComponent<Image>();

    public Vector2 Position
    {
        get => (Transform as RectTransform)?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (Transform is RectTransform rt) rt.AnchoredPosition = value;
        }
    }

    public Color Color
    {
        get => Indicator?.Color ?? Color.White;
        set
        {
            if (Indicator is not null && !Indicator.IsDestroyed) Indicator.Color = value;
        }
    }
}
