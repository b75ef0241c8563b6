/*
 * Builds two rows of icons from the sticker packs and keeps one chosen pack and one chosen
 * sticker. Build makes the pack icons and selects the first pack; selecting a pack rebuilds the
 * sticker row and selects its first sticker; selecting a sticker hands its id to the sticker tool.
 * Clicks on the icons enter the same chain at the pack or sticker step, so the fields, the
 * highlights and the tool change together.
 */
using Huebook.Content;
using Huebook.Engine.Core;
using Huebook.Engine.UI;
using Huebook.UI;

namespace Huebook.Coloring;

/// <summary>
/// The sticker panel: a row of pack icons and, below it, the stickers of the shown pack. Selecting a sticker
/// makes it the sticker tool's sticker and shows it on its pack's icon. With a single pack there is nothing to
/// choose between, so its row is hidden.
/// </summary>
public class ComplexStickerSelector : Component
{
    public SceneObject? GroupItemIconTemplate;
    public SceneObject? SingleItemIconTemplate;
    public Transform? StickerPacksContainer;
    public Transform? StickersContainer;

    /// <summary>
    /// Keyed by pack id, and the map below by sticker id. The sticker map holds the icons of the
    /// active pack only and is refilled at each change of pack.
    /// </summary>
    protected readonly Dictionary<int, StickerSelector> stickerPackSelectors = new();
    protected readonly Dictionary<int, StickerSelector> stickerSelectors = new();
    protected int activeStickerPack;
    /// <summary>
    /// Id of the chosen sticker, or -1 when the active pack has none.
    /// </summary>
    protected int activeSticker;
    protected Canvas? canvas;
    protected AnimatedLayoutElement? layoutElement;

    private UIEventStateToggled? visibilityHandler;

    public int ActiveStickerPack => activeStickerPack;

    public int ActiveSticker => activeSticker;

    public IReadOnlyDictionary<int, StickerSelector> StickerPackSelectors => stickerPackSelectors;

    public IReadOnlyDictionary<int, StickerSelector> StickerSelectors => stickerSelectors;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        layoutElement = GetComponent<AnimatedLayoutElement>();
        if (layoutElement is null) return;
        // Kept in a field so that OnDestroy can remove the same delegate that is added here.
        visibilityHandler ??= ToggleCanvasVisibility;
        layoutElement.VisibilityAnimationCompleted += visibilityHandler;
    }

    protected override void Start() => Build();

    protected override void OnDestroy()
    {
        if (layoutElement is not null && visibilityHandler is not null) layoutElement.VisibilityAnimationCompleted -= visibilityHandler;
    }

    /// <summary>The panel draws nothing while it is slid out.</summary>
    public void ToggleCanvasVisibility(bool visible)
    {
        if (canvas is not null && !canvas.IsDestroyed) canvas.Enabled = visible;
    }

    /// <summary>
    /// Can be called again: the old icons and both maps are cleared before anything is created.
    /// Without packs it stops after hiding the pack row, leaving both rows empty.
    /// </summary>
    public void Build()
    {
        DestroyChildren(StickerPacksContainer);
        stickerPackSelectors.Clear();
        ClearStickerIcons();

        var packs = StickerWizard.Instance.StickerPacks;
        IStickerPack? first = null;
        foreach (var pack in packs.Values)
        {
            first = pack;
            break;
        }
        // Decided before the early return, so the row is hidden for no packs as well as for one.
        ShowPackRow(packs.Count > 1);
        if (first is null) return;
        activeStickerPack = first.ID;
        activeSticker = first.Stickers.Count > 0 ? (int)first.Stickers[0].ID : -1;

        foreach (var pack in packs.Values)
        {
            var icon = Create(GroupItemIconTemplate, StickerPacksContainer);
            if (icon is null) continue;
            int packID = pack.ID;
            icon.ID = packID;
            // A pack is represented by its first sticker until one of its stickers is chosen; an
            // empty pack gets null.
            icon.AssignSticker(pack.Stickers.Count > 0 ? pack.Stickers[0] : null);
            icon.onClick?.AddListener(() => OnStickerPackSelected(packID));
            stickerPackSelectors[packID] = icon;
        }
        // Comes after the loop because the selection highlights the pack icons and puts the chosen
        // sticker on one of them, so they must already be in the map.
        OnStickerPackSelected(activeStickerPack);
    }

    /// <summary>
    /// Always falls back to the pack's first sticker. If sticker 12 was chosen in pack 1 and the
    /// user goes to pack 2 and back, pack 1 starts again at its first sticker and its icon changes
    /// from 12 to that one.
    /// </summary>
    public void OnStickerPackSelected(int id)
    {
        activeStickerPack = id;
        foreach (var icon in stickerPackSelectors.Values) icon.Selected = icon.ID == id;
        var pack = StickerWizard.Instance.GetStickerPack(id);
        activeSticker = pack is { Stickers.Count: > 0 } ? (int)pack.Stickers[0].ID : -1;

        ClearStickerIcons();
        if (pack is not null)
        {
            foreach (var sticker in pack.Stickers)
            {
                var icon = Create(SingleItemIconTemplate, StickersContainer);
                if (icon is null) continue;
                int stickerID = (int)sticker.ID;
                icon.ID = stickerID;
                icon.AssignSticker(sticker);
                icon.onClick?.AddListener(() => OnStickerSelected(stickerID));
                stickerSelectors[stickerID] = icon;
            }
        }
        // Runs even for an empty or unknown pack, passing -1, so the tool does not keep a sticker
        // of the pack shown before.
        OnStickerSelected(activeSticker);
    }

    /// <summary>
    /// Expects activeStickerPack to be set already, since the pack icon to update is looked up by
    /// it.
    /// </summary>
    public void OnStickerSelected(int id)
    {
        activeSticker = id;
        ColoringToolManager.StickerTool.ActiveStickerID = id;
        foreach (var icon in stickerSelectors.Values) icon.Selected = icon.ID == id;
        if (!stickerPackSelectors.TryGetValue(activeStickerPack, out var packIcon)) return;
        var chosen = StickerWizard.Instance.GetSticker(id);
        if (chosen is not null) packIcon.AssignSticker(chosen);
    }

    /// <summary>Whether the pack row is shown: more than one pack.</summary>
    public bool PackRowShown => PackRow is { IsDestroyed: false } row && row.SceneObject.ActiveSelf;

    // The row is the scrolling viewport around the container when there is one.
    private Transform? PackRow =>
        StickerPacksContainer?.Parent is { } parent && parent.SceneObject.GetComponent<ScrollRect>() is not null ? parent : StickerPacksContainer;

    private void ShowPackRow(bool shown)
    {
        if (PackRow is { IsDestroyed: false } row) row.SceneObject.SetActive(shown);
    }

    private void ClearStickerIcons()
    {
        // Listeners go first, while the map still leads to the icons; a destroyed icon then has no
        // handler left that could select a sticker of the old pack.
        foreach (var icon in stickerSelectors.Values) icon.onClick?.RemoveAllListeners();
        stickerSelectors.Clear();
        DestroyChildren(StickersContainer);
    }

    /// <summary>
    /// Returns null after logging when a template, a container or the selector component is
    /// missing; the callers skip that icon and carry on with the rest.
    /// </summary>
    private StickerSelector? Create(SceneObject? template, Transform? parent)
    {
        if (template is null || parent is null || parent.IsDestroyed)
        {
            Device.DebugLog.LogError($"ComplexStickerSelector on {SceneObject.Name}: an icon template or container is missing.");
            return null;
        }
        var copy = EngineObject.Instantiate(template, parent);
        var selector = copy.GetComponent<StickerSelector>();
        if (selector is null)
        {
            Device.DebugLog.LogError($"ComplexStickerSelector: the template {template.Name} has no sticker selector.");
            // The copy is already in the container, so without a selector it has to be removed or
            // it would remain as a dead icon.
            EngineObject.Destroy(copy);
        }
        return selector;
    }

    private static void DestroyChildren(Transform? parent)
    {
        if (parent is null || parent.IsDestroyed) return;
        // Goes from the last child to the first, so the indexes still to come stay valid even if a
        // destroyed child leaves the list at once.
        for (int i = parent.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(parent.GetChild(i).SceneObject);
    }
}
