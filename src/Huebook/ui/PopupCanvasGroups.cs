using Huebook.Engine.UI;

namespace Huebook.UI;

internal static class PopupCanvasGroups
{
    /// <summary>Shown: opaque, usable, takes the pointer. Hidden: transparent, unusable, lets the pointer through.</summary>
    public static void SetShown(CanvasGroup? group, bool shown)
    {
        if (group is null || group.IsDestroyed) return;
        group.Alpha = shown ? 1f : 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }
}
