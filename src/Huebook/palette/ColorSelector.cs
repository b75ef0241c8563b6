using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;

namespace Huebook.Palette;

/// <summary>A selector whose colour is drawn by one image, with an optional image shown while it is selected.</summary>
public class ColorSelector : AbstractUIColoringToolSelector
{
    /// <summary>The image that shows the colour.</summary>
    public Image? ColorSprite;

    /// <summary>Shown while selected (optional).</summary>
    public Graphic? SelectionObject;

    protected override void Awake()
    {
        base.Awake();
        if (button is not null) color = button.Colors.NormalColor;
    }

    public override void SetSelection(bool selectionEnabled)
    {
        selected = selectionEnabled;
        Toggle(SelectionObject, selectionEnabled);
    }

    public override void SetColor(Color newColor)
    {
        color = newColor;
        var b = Button;
        if (b is not null)
        {
            var colors = b.Colors;
            colors.NormalColor = newColor;
            b.Colors = colors;
        }
        if (ColorSprite is not null && !ColorSprite.IsDestroyed) ColorSprite.Color = newColor;
    }

    /// <summary>Draws the colour with the entry's preview material; nothing changes without one.</summary>
    public override void SetMaterial(Material? material)
    {
        if (material is null || ColorSprite is null || ColorSprite.IsDestroyed) return;
        ColorSprite.Material = material;
    }

    public override void Show() => Toggle(ColorSprite, true);

    public override void Hide() => Toggle(ColorSprite, false);
}
