using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.UI;

namespace Huebook.Artworks;

/// <summary>
/// Asks before an artwork is deleted: Delete removes it, its picture and its progress; Cancel (its button, the
/// dimmed screen around the card or Escape) keeps it.
/// </summary>
public sealed class ArtworkDeleteDialog : AbstractPopupWindow
{
    public Button? ConfirmButton;
    public Button? Background;
    public Text? Message;

    /// <summary>The gallery's dialog, hidden or shown; null outside the gallery.</summary>
    public static ArtworkDeleteDialog? Current => FindObjectOfType<ArtworkDeleteDialog>(includeInactive: true);

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>The page the dialog asks about while it is shown.</summary>
    public Page? Asked { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        ConfirmButton?.OnClick.AddListener(Confirm);
        Background?.OnClick.AddListener(OnPopupClosed);
    }

    public void Ask(Page page)
    {
        Asked = page;
        if (Message is not null) Message.Value = $"\"{ArtworkStore.NameOf(page) ?? UIPageItem.TitleOf(page)}\" and its colours will be removed.";
        SceneObject.SetActive(true);
        OnPopupOpen();
    }

    public override void OnPopupClosed()
    {
        Asked = null;
        SceneObject.SetActive(false);
        base.OnPopupClosed();
    }

    private void Confirm()
    {
        var page = Asked;
        OnPopupClosed();
        if (page is null || !ArtworkStore.Delete(page.ID)) return;
        if (FindObjectOfType<GridBuilder>() is { } grid)
        {
            FindObjectOfType<GalleryHeaderBuilder>()?.Fill();
            grid.UpdatePages(Library.Books.Find(Book.CompareByAlias(Book.SPECIAL_ALIAS_MY_IMAGES)));
            // a card deleted from search results leaves the results, which stay
            GallerySearch.Current?.Refresh();
        }
    }
}
