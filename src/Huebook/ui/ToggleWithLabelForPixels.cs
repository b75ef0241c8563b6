using Huebook.Engine.Rendering;

namespace Huebook.UI;

/// <summary>The labelled toggle of the pixel coloring screens; it draws exactly like its base.</summary>
public sealed class ToggleWithLabelForPixels : ToggleWithLabel
{
    // Carried for the pixel screens' skins; the drawing uses SpriteOn and SpriteOff.
    public Sprite? PixelSpriteOn;
    public Sprite? PixelSpriteOff;
}
