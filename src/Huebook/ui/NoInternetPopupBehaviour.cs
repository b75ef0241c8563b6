using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.UI;

namespace Huebook.UI;

/// <summary>
/// Says that no pictures could be loaded. Retry starts over from the start scene; closing it (its button or the
/// back key) leaves the gallery on My Artworks, which is there without any connection.
/// </summary>
public sealed class NoInternetPopupBehaviour : AbstractPopupWindow
{
    public Button? RetryButton;

    protected override void Awake()
    {
        base.Awake();
        RetryButton?.OnClick.AddListener(MenuFlow.GoToStartScene);
    }

    public override void OnPopupClosed()
    {
        base.OnPopupClosed();
        if (FindObjectOfType<GalleryHeaderBuilder>() is { } headers
            && headers.GalleryHeaders.FirstOrDefault(h => h.Book?.Alias == Book.SPECIAL_ALIAS_MY_IMAGES)?.ToggleButton is { } tab)
            tab.IsOn = true;
        Destroy(SceneObject);
    }
}
