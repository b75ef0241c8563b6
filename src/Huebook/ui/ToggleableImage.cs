using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>
/// An image that can be shown and hidden, and locked hidden: it is drawn only while it is both shown and not
/// locked, and a show asked for while locked takes effect as soon as the lock is lifted.
/// </summary>
public sealed class ToggleableImage : Component
{
    /// <summary>The image to switch; the object's own when not set in the scene.</summary>
    public Image? img;

    /// <summary>Whether the image was last asked to show.</summary>
    public bool visibility = true;

    /// <summary>False while the image is locked hidden.</summary>
    public bool lockedVisibility = true;

    public bool Visible => visibility && lockedVisibility;

    public Sprite? Sprite
    {
        get => Image?.Sprite;
        set
        {
            if (Image is { } i) i.Sprite = value;
        }
    }

    private Image? Image => img is not null && !img.IsDestroyed ? img : img = GetComponent<Image>();

    public void Toggle(bool isVisible)
    {
        visibility = isVisible;
        if (Image is { } i) i.Enabled = isVisible && lockedVisibility;
    }

    public void Show() => Toggle(true);

    public void Hide() => Toggle(false);

    public void LockVisibility(bool isVisible)
    {
        lockedVisibility = isVisible;
        Toggle(visibility);
    }
}
