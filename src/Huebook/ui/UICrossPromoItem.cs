/*
 * Shows an offer's name and, while the tile is in view, its picture, and opens the offer on a
 * click. Init assigns the offer, OnVisibilityChanged starts the picture load, and the loader's
 * callbacks either show the cover or keep the placeholder text. Each callback carries the offer it
 * was started for, because the tile may hold another one by then. Release gives up the picture and
 * the offer.
 */
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Rendering;
using Huebook.Engine.UI;
using Huebook.Geometry;
using Huebook.Network;

namespace Huebook.UI;

/// <summary>A gallery tile that advertises another application.</summary>
public sealed class UICrossPromoItem : AbstractUIGridItem
{
    public Image? OfferCover;
    public Button? Button;
    public Text? NoPictureText;
    public new Text? Name;

    private ICrossPromoTileOffer? offer;

    public ICrossPromoTileOffer? Offer => offer;

    protected override void Awake()
    {
        Button?.OnClick.AddListener(OnImageClicked);
        SetActive(NoPictureText, true);
        SetActive(OfferCover, false);
    }

    public void Init(ICrossPromoTileOffer newOffer)
    {
        OnBeforeInit();
        offer = newOffer;
        if (Name is not null) Name.Value = (newOffer?.Name ?? "").ToUpperInvariant();
        if (OfferCover is not null) OfferCover.Enabled = false;
    }

    public void OnImageClicked()
    {
        if (offer is null) return;
        // Reported before the launch, so a click counts even when opening the offer throws.
        CustomEventReporter.EventNativeAds("adsclick", siblingIndex, offer);
        try
        {
            // The URL wins; the package name is used only when the URL is null or empty.
            if (string.IsNullOrEmpty(offer.URL)) NativeDevice.LaunchOrInstallPackage(offer.PackageName, offer.Payload ?? "");
            else AppInfo.OpenURL(offer.URL);
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
        DebugLog.LogFormat("CROSSPROMO: {0}: {1}", offer.PackageName, offer.URL);
    }

    public override void Release()
    {
        base.Release();
        if (OfferCover is not null && OfferCover.Sprite is { } sprite)
        {
            // Unloading needs the offer's path, so the offer is cleared only at the end.
            if (offer is not null && !string.IsNullOrEmpty(offer.ImagePath)) MonoTextureLoader.UnloadTexture(offer.ImagePath);
            EngineObject.Destroy(sprite);
            if (!OfferCover.IsDestroyed) OfferCover.Sprite = null;
        }
        offer = null;
    }

    // Destroyed with its scene before the grid could release it: the same clean-up.
    protected override void OnDestroy()
    {
        if (offer is not null) Release();
    }

    public override void OnVisibilityChanged(bool visible)
    {
        if (IsVisible == visible) return;
        IsVisible = visible;
        if (visible)
        {
            // One request at a time: the flag holds until the load ends or the tile leaves view.
            if (PreviewRequested || offer is null || string.IsNullOrEmpty(offer.ImagePath)) return;
            PreviewRequested = true;
            var requested = offer;
            MonoTextureLoader.Load(offer.ImagePath, texture => OnImageLoaded(requested, texture), cacheFirst: true,
                failed: _ => OnImageFailed(requested));
            return;
        }
        // Lets the next appearance request the picture again, which also turns the cover back on.
        PreviewRequested = false;
        if (OfferCover is not null && !OfferCover.IsDestroyed) OfferCover.Enabled = false;
        SetActive(NoPictureText, true);
    }

    private void OnImageLoaded(ICrossPromoTileOffer requested, Texture2D? texture)
    {
        // An image for an offer this tile no longer shows is left to the texture loader.
        if (texture is null || OfferCover is null || IsDestroyed || !ReferenceEquals(requested, offer)) return;
        PreviewRequested = false;
        // The tile owns the sprite it made, so the old one is destroyed before its reference is
        // overwritten.
        if (OfferCover.Sprite is { } old && EngineObject.IsAlive(old)) EngineObject.Destroy(old);
        // The picture fills the tile's cover, cropped to its shape.
        var frame = ((Huebook.Engine.UI.RectTransform)OfferCover.Transform).Rect;
        // A 300 by 200 frame asks for a ratio of 1.5; a frame with no width or height has no
        // usable ratio and takes the whole texture.
        OfferCover.Sprite = frame.Width > 0 && frame.Height > 0 ? texture.ToFillingSprite(frame.Width / frame.Height) : texture.ToSprite();
        OfferCover.PreserveAspect = true;
        OfferCover.Enabled = true;
        SetActive(OfferCover, true);
        SetActive(NoPictureText, false);
        // Counts a view per picture shown, so an offer scrolled away and back is reported again.
        CustomEventReporter.EventNativeAds("adsview", siblingIndex, requested);
    }

    // The tile keeps its text instead of a picture; the next time it comes into view it asks again.
    private void OnImageFailed(ICrossPromoTileOffer requested)
    {
        if (IsDestroyed || !ReferenceEquals(requested, offer)) return;
        PreviewRequested = false;
        SetActive(NoPictureText, true);
    }

    private static void SetActive(Component? c, bool active)
    {
        if (c is not null && !c.IsDestroyed && c.SceneObject.ActiveSelf != active) c.SceneObject.SetActive(active);
    }
}
