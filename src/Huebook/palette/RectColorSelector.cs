/*
 * Shows a colour, material and selection state on a square button by writing to its button, image
 * and transform; Awake picks up the image and starting colour, and the setters skip an image that
 * is absent or destroyed.
 */
using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Image = Huebook.Engine.UI.Image;

namespace Huebook.Palette;

/// <summary>A square colour button that grows while selected.</summary>
public class RectColorSelector : AbstractUIColoringToolSelector
{
    public Vector3 SelectedScaleFactor = new(1.2f, 1.2f, 1f);
    public Image? ColorSprite;
    protected RectTransform? rect;

    protected override void Awake()
    {
        base.Awake();
        if (button is not null) color = button.Colors.NormalColor;
        // An image assigned before Awake is kept; the lookup only fills a null field.
        ColorSprite ??= GetComponent<Image>();
        rect = Transform as RectTransform;
    }

    public override void SetSelection(bool selectionEnabled)
    {
        selected = selectionEnabled;
        // The scale is assigned, not multiplied, so selecting twice still gives 1.2, and
        // deselecting discards any other scale.
        Transform.LocalScale = selectionEnabled ? SelectedScaleFactor : Vector3.One;
    }

    public override void SetColor(Color newColor)
    {
        color = newColor;
        if (Button is { } b)
        {
            // Only the normal colour changes; the block's other values go back as read.
            var colors = b.Colors;
            colors.NormalColor = newColor;
            b.Colors = colors;
        }
        if (ColorSprite is not null && !ColorSprite.IsDestroyed) ColorSprite.Color = newColor;
    }

    public override void SetMaterial(Material? material)
    {
        // Null leaves the current material in place.
        if (material is not null && ColorSprite is not null && !ColorSprite.IsDestroyed) ColorSprite.Material = material;
    }

    public override void Show() => throw new NotSupportedException("A square colour button cannot be shown or hidden.");

    public override void Hide() => throw new NotSupportedException("A square colour button cannot be shown or hidden.");
}
