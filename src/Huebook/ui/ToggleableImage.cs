using Huebook.Engine;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>An image that can be shown and hidden, and locked hidden whatever it is asked to show.</summary>
public sealed class ToggleableImage : Component
{
    public Image? img;
    public bool visibility = true;
    public bool lockedVisibility = true;

    public bool Visible => visibility && lockedVisibility;

    public Sprite? Sprite
    {
        get => img?.Sprite;
        set
        {
            if (img is not null) img.Sprite = value;
        }
    }

    protected override void Awake()
    {
        img ??= GetComponent<Image>();
    }

    public void Toggle(bool isVisible)
    {
        visibility = isVisible;
        if (img is not null) img.Enabled = isVisible && lockedVisibility;
    }

    public void Show() => Toggle(true);

    public void Hide() => Toggle(false);

    public void LockVisibility(bool isVisible)
    {
        lockedVisibility = isVisible;
        Toggle(visibility);
    }
}
