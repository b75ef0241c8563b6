using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>
/// Puts the sprite chosen in the scene onto the object's image when created, through its toggleable image when
/// there is one. Only the common sprite is ever applied: the pixel skin is never active.
/// </summary>
public sealed class SpriteSwitcher : Component
{
    public const bool IsPixelSkinActive = false;

    public bool AutoApplyInEditMode;
    public bool AllowEmptySprites;
    public bool HideEmptySprite;
    public Sprite? Common;
    public Sprite? Pixel;

    private Image? img;
    private ToggleableImage? toggleableImage;
    private bool hasImage;
    private bool imageIsToggleable;

    public Sprite? Sprite
    {
        get => imageIsToggleable ? toggleableImage!.Sprite : img?.Sprite;
        set
        {
            if (imageIsToggleable) toggleableImage!.Sprite = value;
            else if (img is not null) img.Sprite = value;
        }
    }

    public bool Visible
    {
        get => imageIsToggleable ? toggleableImage!.Visible : img is not null && img.Enabled;
        set
        {
            if (imageIsToggleable) toggleableImage!.Toggle(value);
            else if (img is not null) img.Enabled = value;
        }
    }

    protected override void Awake()
    {
        img = GetComponent<Image>();
        toggleableImage = GetComponent<ToggleableImage>();
        imageIsToggleable = toggleableImage is not null;
        hasImage = imageIsToggleable || img is not null;
        UpdateSprites();
    }

    public void UpdateSprites()
    {
        if (!hasImage) return;
        var s = Common;
        if (AllowEmptySprites || s is not null)
        {
            Sprite = s;
            Visible = true;
        }
        if (HideEmptySprite && s is null && ImageEnabled) Visible = false;
    }

    private bool ImageEnabled => img is not null ? img.Enabled : toggleableImage is not null && toggleableImage.Visible;
}
