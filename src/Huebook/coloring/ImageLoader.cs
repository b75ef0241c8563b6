using Huebook.App;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine;

namespace Huebook.Coloring;

/// <summary>Starts the load of the page the user selected, once per scene.</summary>
public class ImageLoader : Component
{
    protected AbstractImage? image;
    protected bool initialized;

    /// <summary>The picture of the same object; one of this build's mode is added when there is none.</summary>
    public AbstractImage Image => image ??= FindOrAddImage();

    public IImageAsset? ImageData => Image.ImageData;

    public bool Initialized => initialized;

    protected override void Awake() => image ??= FindOrAddImage();

    /// <summary>Loads the selected page, or the page with the lowest id when none is selected; only once.</summary>
    public virtual void Load()
    {
        if (initialized) return;
        var sw = GameStopwatch.StartNew();
        MonoResourceLoader.UnloadAllBundles(true);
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
        Image.LoadPage(page);
        DebugLog.LogFormat("ImageStarter.Init: {0}", sw.ElapsedMilliseconds);
        initialized = true;
    }

    /// <summary>Loads the page without the other steps of <see cref="Load"/>.</summary>
    public void LoadImage(Page page) => Image.LoadPage(page);

    private AbstractImage FindOrAddImage()
    {
        var found = GetComponent<AbstractImage>();
        if (found is not null) return found;
        return ApplicationSettingsProvider.ColoringByNumbers
            ? SceneObject.AddComponent<ImageNumbered>()
            : SceneObject.AddComponent<Image>();
    }
}
