using Huebook.Ads;
using Huebook.Engine.Core;
using Huebook.Palette;

namespace Huebook.UI;

/// <summary>
/// What the back key (Escape) closes before it leaves a screen: a full-screen ad, then the latest open dialog,
/// each as its own close button would, then a gallery search (back to the tabs).
/// </summary>
public static class BackKey
{
    /// <summary>Closes the topmost thing open over the screen; false when nothing was open.</summary>
    public static bool CloseOverlay()
    {
        if (HouseAdScreen.Current is { FullscreenVisible: true } house)
        {
            house.Close();
            return true;
        }
        if (FullscreenCreativeBehaviour.Instance is { IsShown: true } creative)
        {
            creative.Hide();
            return true;
        }
        // The colour picker can open over the create screen, so it closes first.
        foreach (var dialog in EngineObject.FindObjectsOfType<DialogColorCustomisation>())
        {
            if (dialog.IsDestroyed || !dialog.SceneObject.ActiveInHierarchy) continue;
            dialog.Close();
            return true;
        }
        if (EngineObject.FindObjectOfType<Artworks.PhotoFileBrowser>() is { IsShown: true } browser)
        {
            browser.Close();
            return true;
        }
        if (Artworks.PhotoCreateScreen.Current is { IsShown: true } create)
        {
            create.Back();
            return true;
        }
        if (Replay.ReplayOverlay.Current is { IsShown: true } replay)
        {
            replay.Close();
            return true;
        }
        if (AbstractPopupWindow.CloseTopmost()) return true;
        if (GallerySearch.Current is { IsActive: true } search)
        {
            search.Clear();
            return true;
        }
        return false;
    }
}
