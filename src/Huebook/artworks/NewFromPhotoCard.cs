using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Scenes;
using Huebook.UI;

namespace Huebook.Artworks;

/// <summary>
/// The "New from photo" card that starts the My Artworks book in the gallery: shown first in the grid while that
/// book is open, it asks for a photo with the desktop's file chooser.
/// </summary>
public sealed class NewFromPhotoCard : Component
{
    public const string CAPTION = "New from photo";

    private GridBuilder? grid;
    private RectTransform? card;

    /// <summary>The card's button, once the grid has shown My Artworks.</summary>
    public Button? Button { get; private set; }

    protected override void Start()
    {
        grid = FindObjectOfType<GridBuilder>();
        if (grid is null) return;
        grid.PagesUpdated += Show;
        if (grid.ActiveBookAlias == Book.SPECIAL_ALIAS_MY_IMAGES) Show(null);
    }

    protected override void OnDestroy()
    {
        if (grid is not null) grid.PagesUpdated -= Show;
    }

    private void Show(Book? _)
    {
        if (grid?.Container is not { } container) return;
        bool mine = grid.ActiveBookAlias == Book.SPECIAL_ALIAS_MY_IMAGES;
        if (card is null && mine) card = Build(container);
        if (card is null) return;
        card.SceneObject.SetActive(mine);
        if (mine) card.SetSiblingIndex(0);
    }

    private RectTransform Build(RectTransform container)
    {
        var rt = MenuSceneKit.Rect("NewFromPhoto", container);
        // The same size as the picture cards beside it, which lie inside their cells' shadow margin.
        const float inset = MenuSceneKit.TILE_CARD_INSET;
        var face = MenuSceneKit.Rect("Card", rt).Stretch(inset, inset, inset, inset);
        face.Panel(MenuSceneKit.AccentLight, 16);
        Button = face.SceneObject.AddComponent<Button>();
        Button.OnClick.AddListener(() => FindObjectOfType<PhotoDropImporter>()?.Choose());
        MenuSceneKit.Rect("Plus", face).Stretch(0, 0, 0, 40).AddText("+", 64, MenuSceneKit.Accent, TextAnchor.MiddleCenter);
        MenuSceneKit.Rect("Caption", face).Stretch(8, 8, 120, 8).AddText(CAPTION, 22, MenuSceneKit.Accent, TextAnchor.MiddleCenter);
        return rt;
    }
}
