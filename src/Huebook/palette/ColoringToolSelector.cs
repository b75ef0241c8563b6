using Huebook.Device;
using Huebook.Engine.Rendering;

namespace Huebook.Palette;

/// <summary>A tool button of the tool bar: its image shows the tool's icon instead of a colour.</summary>
public class ColoringToolSelector : ColorSelector
{
    protected override void Awake()
    {
        base.Awake();
        Hide();
    }

    public Sprite? Icon
    {
        get => ColorSprite is not null && !ColorSprite.IsDestroyed ? ColorSprite.Sprite : null;
        set => SetIcon(value);
    }

    public void SetIcon(Sprite? sprite)
    {
        if (ColorSprite is null || ColorSprite.IsDestroyed)
        {
            DebugLog.LogWarning("ColoringToolSelector.SetIcon: ColorSprite component is null!");
            return;
        }
        ColorSprite.Sprite = sprite;
        Show();
    }
}
