using Huebook.App;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>
/// Starts the load of the page the user selected, once per scene. The kind of picture follows the record
/// type the page's bundle stored: a pixel-art page gets a <see cref="PixelImage"/> in place of the scene's
/// default picture, set up by <see cref="PixelImageSetup"/>.
/// </summary>
public class ImageLoader : Component
{
    protected AbstractImage? image;
    protected bool initialized;

    /// <summary>Gives a pixel picture made for a pixel page what the scene gives its default picture.</summary>
    public Action<PixelImage>? PixelImageSetup;

    private Action<AbstractImage> imageReplaced = EventHelper.Empty<Action<AbstractImage>>();

    /// <summary>The picture of the same object; one of this build's mode is added when there is none.</summary>
    public AbstractImage Image => image ??= FindOrAddImage();

    public IImageAsset? ImageData => Image.ImageData;

    public bool Initialized => initialized;

    /// <summary>Raised with the new picture when the page needed another kind than the scene's default.</summary>
    public event Action<AbstractImage> ImageReplaced
    {
        add => EventHelper.Subscribe(ref imageReplaced, value);
        remove => EventHelper.Unsubscribe(ref imageReplaced, value);
    }

    protected override void Awake() => image ??= FindOrAddImage();

    /// <summary>Loads the selected page, or the page with the lowest id when none is selected; only once.</summary>
    public virtual void Load()
    {
        if (initialized) return;
        var sw = GameStopwatch.StartNew();
        // The last picture's bundles go; those this scene already took resources from stay.
        MonoResourceLoader.UnloadBundlesLeftBehind();
        Page? page = null;
        int selected = GameManager.Instance?.SelectedPageId ?? -1;
        if (selected >= 0)
        {
            page = Library.Pages.Get((uint)selected);
            if (page is null) DebugLog.LogErrorFormat("ImageLoader.Load: no page with id {0}.", selected);
        }
        else
        {
            foreach (var candidate in Library.Pages.Items)
            {
                page = candidate;
                break;
            }
        }
        initialized = true;
        if (page is null) Image.LoadPage(null);
        else
        {
            // Asked for as any picture asset, the bundle reads the record type it stored; the picture then asks
            // for its own type and gets the same record from the bundle's cache.
            var requested = page;
            requested.LoadImageDataAsync<IImageAsset>(asset => OnPageKindKnown(requested, asset));
        }
        DebugLog.LogFormat("ImageStarter.Init: {0}", sw.ElapsedMilliseconds);
    }

    /// <summary>Loads the page without the other steps of <see cref="Load"/>.</summary>
    public void LoadImage(Page page) => Image.LoadPage(page);

    private void OnPageKindKnown(Page page, IImageAsset? asset)
    {
        if (IsDestroyed) return;
        if (asset is IPixelImageAsset && Image is not PixelImage) ReplaceImage(CreatePixelImage());
        // A record of unknown type is tried as the default kind; a failure there shows the error state.
        Image.LoadPage(page);
    }

    private PixelImage CreatePixelImage()
    {
        var old = Image;
        DebugLog.LogFormat("ImageLoader: {0} holds a pixel picture; {1} makes way for a pixel picture.", SceneObject.Name, old.GetType().Name);
        DestroyImmediate(old);
        return SceneObject.AddComponent<PixelImage>(p => PixelImageSetup?.Invoke(p));
    }

    private void ReplaceImage(AbstractImage replacement)
    {
        image = replacement;
        imageReplaced(replacement);
    }

    private AbstractImage FindOrAddImage()
    {
        var found = GetComponent<AbstractImage>();
        if (found is not null) return found;
        return ApplicationSettingsProvider.ColoringByNumbers
            ? SceneObject.AddComponent<ImageNumbered>()
            : SceneObject.AddComponent<Image>();
    }
}
