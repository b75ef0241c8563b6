using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Geometry;
using ImageStatePaths = Huebook.Coloring.ImageStatePaths;

namespace Huebook.UI;

/// <summary>
/// A gallery tile that shows one page's preview and opens the page when tapped. The preview is loaded while
/// the tile is near the visible part of the grid and released when it scrolls far away.
/// </summary>
public abstract class AbstractUIPageItem : AbstractUIGridItem, IUIPageItem
{
    public Image? PageCover;
    public Button? Button;
    public Text? NoPictureText;
    public SceneObject? LoadingSprite;

    private Page? page;
    private uint id;
    private Action beforePageClick = EventHelper.Empty<Action>();
    // Tells an arriving preview whether it is still for the page this tile shows.
    private int previewGeneration;
    private Page? coverPage;
    private Action? clickHandler;

    public Page? Page => page;

    public uint ID => id;

    /// <summary>Raised when the tile was tapped and the tap is accepted, before the page is opened.</summary>
    public event Action BeforePageClick
    {
        add => EventHelper.Subscribe(ref beforePageClick, value);
        remove => EventHelper.Unsubscribe(ref beforePageClick, value);
    }

    public virtual void Init(Page? newPage)
    {
        OnBeforeInit();
        if (newPage is null) return;
        id = newPage.ID;
        page = newPage;
        if (Button is not null)
        {
            clickHandler ??= OnItemClick;
            // A pooled tile is initialised again and again: one listener, not one per use.
            Button.OnClick.RemoveListener(clickHandler);
            Button.OnClick.AddListener(clickHandler);
        }
        SetObjectActive(NoPictureText, false);
    }

    public virtual void UpdateState()
    {
    }

    public override void OnBeforeInit()
    {
        // Initialised again without going through the pool: the old page's preview is let go first.
        if (PageCover is not null && PageCover.Sprite is not null) ReleaseCover();
        base.OnBeforeInit();
        previewGeneration++;
    }

    public void OnItemClick()
    {
        if (!MenuFlow.CanSwitchScene)
        {
            DebugLog.Log("AbstractUIPageItem.OnItemClick: Rejected due to scene switch in progress");
            return;
        }
        EventReporter.ReportEvent(EventReporterEvents.PICTURE_SELECT_EVENT, (int)id + 1);
        beforePageClick();
        OnPageSelected();
        StartGame();
    }

    public virtual void OnPageSelected()
    {
    }

    public virtual void StartGame() => MenuFlow.GoToGameScene();

    public virtual void OnPreviewTextureLoad(bool success)
    {
    }

    /// <summary>Back to the pool: the preview is let go and the grid's click handlers are dropped.</summary>
    public override void Release()
    {
        base.Release();
        ReleaseCover();
        beforePageClick = EventHelper.Empty<Action>();
        previewGeneration++;
        page = null;
        id = 0;
    }

    // A scene unload may destroy the tiles before the grid clears them: let the preview go here as well,
    // or its bundle would stay open for the rest of the run.
    protected override void OnDestroy()
    {
        if (IsVisible) OnVisibilityChanged(false);
        else ReleaseCover();
        previewGeneration++;
    }

    public void SetButtonActive(bool isActive)
    {
        if (Button is not null) Button.Enabled = isActive;
        if (PageCover is not null) PageCover.Enabled = isActive;
    }

    public override void OnVisibilityChanged(bool visible)
    {
        if (IsVisible == visible) return;
        IsVisible = visible;
        if (!visible)
        {
            PreviewRequested = false;
            SetObjectActive(LoadingSprite, true);
            bool ownTexture = false;
            if (page is not null)
            {
                try
                {
                    ownTexture = page.UnloadPreview();
                }
                catch (Exception e)
                {
                    DebugLog.LogException(e);
                }
            }
            ReleaseCover(ownTexture);
            OnPreviewReleased();
            return;
        }
        if (PreviewRequested || page is null) return;
        PreviewRequested = true;
        OnPreviewRequested();
        var requested = page;
        int generation = previewGeneration;
        try
        {
            requested.LoadPreviewAsync(texture => OnPreviewArrived(requested, generation, texture));
        }
        catch (Exception e)
        {
            // An unreadable preview file must not break the gallery: the tile shows its error state.
            DebugLog.LogException(e);
            PreviewRequested = false;
            OnPreviewFailed();
        }
    }

    /// <summary>A preview load is starting (the error state, if shown, goes away).</summary>
    protected virtual void OnPreviewRequested()
    {
    }

    /// <summary>The tile went out of view and let its preview go.</summary>
    protected virtual void OnPreviewReleased()
    {
    }

    /// <summary>The preview could not be had.</summary>
    protected virtual void OnPreviewFailed()
    {
    }

    public void UpdatePreviewImage(Texture2D? texture)
    {
        PreviewRequested = false;
        if (texture is null)
        {
            DebugLog.LogWarning("AbstractUIPageItem.UpdatePreviewImage: supplied texture is null!");
            OnPreviewFailed();
            return;
        }
        if (LoadingSprite is null || PageCover is null)
        {
            DebugLog.LogWarning("AbstractUIPageItem.UpdatePreviewImage: some of preview image components is null!");
            return;
        }
        SetObjectActive(LoadingSprite, false);
        // A second arrival replaces the first; the sprite is ours either way.
        DestroySprite(PageCover.Sprite);
        PageCover.Sprite = texture.ToSprite();
        PageCover.PreserveAspect = true;
        PageCover.Enabled = true;
        coverPage = page;
        OnPreviewTextureLoad(true);
    }

    private void OnPreviewArrived(Page requested, int generation, Texture2D? texture)
    {
        if (IsDestroyed || generation != previewGeneration)
        {
            // The tile moved on to another page (or is gone). A texture read from the user's own preview file
            // belongs to us and is destroyed; a catalogue texture stays with its bundle.
            if (texture is not null && requested.PreviewIsOwn) EngineObject.Destroy(texture);
            return;
        }
        UpdatePreviewImage(texture);
    }

    private void ReleaseCover() => ReleaseCover(coverPage is not null && IsOwnPreview(coverPage));

    private void ReleaseCover(bool destroyTexture)
    {
        if (PageCover is null) return;
        var sprite = PageCover.Sprite;
        if (sprite is not null)
        {
            if (destroyTexture && EngineObject.IsAlive(sprite.Texture)) EngineObject.Destroy(sprite.Texture);
            DestroySprite(sprite);
        }
        coverPage = null;
        if (PageCover.IsDestroyed) return;
        PageCover.Sprite = null;
        PageCover.Enabled = false;
    }

    private static bool IsOwnPreview(Page p)
    {
        try
        {
            return p.UnloadPreview();
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
            return false;
        }
    }

    private static void DestroySprite(Sprite? sprite)
    {
        if (sprite is not null && EngineObject.IsAlive(sprite)) EngineObject.Destroy(sprite);
    }

    protected static void SetObjectActive(Component? component, bool active)
    {
        if (component is not null && !component.IsDestroyed && component.SceneObject.ActiveSelf != active) component.SceneObject.SetActive(active);
    }

    protected static void SetObjectActive(SceneObject? obj, bool active)
    {
        if (obj is not null && !obj.IsDestroyed && obj.ActiveSelf != active) obj.SetActive(active);
    }
}
