using System.Collections;
using System.Globalization;
using System.Numerics;
using Huebook.App;
using Huebook.CameraControl;
using Huebook.Content;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Engine.Physics2D;
using Huebook.Engine.Rendering;
using Huebook.Geometry;
using Huebook.UI;

namespace Huebook.Coloring;

/// <summary>
/// The picture at the centre of a coloring scene. It loads a page's picture asset, creates one region
/// object per region record over several frames, reports when it is ready, takes taps from the picture
/// camera and hands them to the active tool, applies colour changes, records them in the saved progress,
/// saves when the scene is left or the application paused, and reports completion.
/// </summary>
public abstract class AbstractImage : Component, IImage, IAutoResolvableImage
{
    public const string REGION_NAME_PREFIX = "INNER_MESH_";

    /// <summary>Region creation works at this many frames per second (about 142.9 ms per frame).</summary>
    public const float REGION_CREATION_FRAME_RATE = 7f;

    public const int PREVIEW_SIZE = 1024;

    /// <summary>Draws the picture's outline drawing.</summary>
    public Engine.Rendering.Material? ContourMaterial;

    /// <summary>The splash particle effect, instantiated next to the picture before its first frame.</summary>
    public SceneObject? SplashEffectTemplate;

    public ISplashEffect? SplashEffectEmitter;

    protected MeshFilter? meshFilter;
    protected MeshRenderer? meshRenderer;
    protected bool pageIsReady;
    protected Page? currentPage;
    protected List<IRegion> regions = new();
    protected bool stateUnavailable;
    // Something was coloured or cleared since the picture was opened.
    private bool stateChanged;

    private ImageLoadedCallback onImageDataLoaded = EventHelper.Empty<ImageLoadedCallback>();
    private RegionColorChangedEvent regionColorChanged = EventHelper.Empty<RegionColorChangedEvent>();
    private ImageCompletedEvent imageCompleted = EventHelper.Empty<ImageCompletedEvent>();
    private Action? saveOnLeave;
    private Routine? loading;
    private Mesh? contourMesh;
    private Dictionary<string, SceneObject>? reusableObjects;

    public IImageAsset? ImageData { get; protected set; }

    public Page? CurrentPage => currentPage;

    public int RegionsCount => regions?.Count ?? 0;

    /// <summary>The region components in region-id order.</summary>
    public IReadOnlyList<IRegion> Regions => regions;

    /// <summary>The picture is finished: no further colouring.</summary>
    public bool Completed { get; protected set; }

    /// <summary>The picture has loaded successfully; its progress may be saved.</summary>
    public bool ImageReadyToColor { get; protected set; }

    /// <summary>All regions of the current page exist.</summary>
    public bool PageIsReady => pageIsReady;

    /// <summary>Subscribing once the picture is ready calls the handler at once with true instead of keeping it.</summary>
    public virtual event ImageLoadedCallback OnImageDataLoaded
    {
        add
        {
            if (value is null) return;
            if (pageIsReady)
            {
                value(true);
                return;
            }
            EventHelper.Subscribe(ref onImageDataLoaded, value);
        }
        remove => EventHelper.Unsubscribe(ref onImageDataLoaded, value);
    }

    public virtual event RegionColorChangedEvent RegionColorChanged
    {
        add => EventHelper.Subscribe(ref regionColorChanged, value);
        remove => EventHelper.Unsubscribe(ref regionColorChanged, value);
    }

    public event ImageCompletedEvent ImageCompleted
    {
        add => EventHelper.Subscribe(ref imageCompleted, value);
        remove => EventHelper.Unsubscribe(ref imageCompleted, value);
    }

    int IAutoResolvableImage.RegionCount => RegionsCount;

    int IAutoResolvableImage.ActiveMaterial => MaterialManager.Active;

    IAutoResolvableRegion? IAutoResolvableImage.GetNumberedRegion(int regionID) => GetRegion(regionID) as IRegionWithNumber;

    protected override void Awake()
    {
        meshFilter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        meshRenderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
    }

    protected override void Start()
    {
        if (SplashEffectTemplate is null) return;
        var splash = EngineObject.Instantiate(SplashEffectTemplate, Transform.Parent);
        SplashEffectEmitter = splash.GetComponent<ISplashEffect>() ?? splash.GetComponentInChildren<ISplashEffect>();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveImageState();
    }

    // Closing the window ends the application without a pause first: the progress is kept as on a pause, and the
    // process does not end before the files are on disk.
    protected override void OnApplicationQuit()
    {
        SaveImageState();
        PictureSaveWriter.WaitAll();
    }

    protected override void OnDestroy()
    {
        ColoringServices.Recorder?.Close();
        if (saveOnLeave is not null && !GameManager.Destroyed) GameManager.ColoringSceneLeave -= saveOnLeave;
        if (contourMesh is not null) EngineObject.Destroy(contourMesh);
        contourMesh = null;
    }

    /// <summary>Whether the region may take the material.</summary>
    public abstract bool IsRegionRecolorValid(int regionID, int material);

    /// <summary>Colours a region: refused when not valid or when the picture is completed.</summary>
    public virtual void Do(int regionID, int material, Color color)
    {
        if (!IsRegionRecolorValid(regionID, material) || Completed) return;
        DebugLog.LogFormat("DO: {0} {1}", regionID, material);
        var region = GetRegion(regionID);
        if (region is null) return;
        region.SetMaterial(material);
        regionColorChanged(regionID, material);
        SaveState(regionID, material, color);
    }

    /// <summary>A tap from the picture camera: the colliders under the finger and the world point.</summary>
    public abstract void OnTouchReceived(Collider2D[] hits, Vector3 point);

    public virtual void OnZoomChanged(float cameraSize)
    {
    }

    public virtual void OnPointerHold(Vector2 screenPoint, Vector3 worldPoint, long milliseconds)
    {
    }

    public virtual void OnPointerMove(Vector2 screenPoint, Vector3 worldPoint)
    {
    }

    public virtual void OnPointerRelease(Vector2 screenPoint, Vector3 worldPoint)
    {
    }

    /// <summary>A tap on a region (or on none), decided by the active tool.</summary>
    public virtual void OnRegionTouched(IRegion? region, Vector2 position)
    {
        var tools = ColoringServices.Tools;
        if (tools is not null && tools.IsStickerToolActive)
        {
            tools.AddSticker(Input.MousePosition);
            return;
        }
        if (region is null) return;
        if (tools is null || tools.IsColoringToolActive)
        {
            if (IsRegionRecolorValid((int)region.ID, MaterialManager.Active)) EmitSplashBurst(MaterialManager.ActiveColor, position);
            region.Recolor();
        }
        else if (tools.IsColorPickerActive)
        {
            tools.PickMaterial(region.Material);
        }
    }

    public virtual void Undo() => DebugLog.Log("Cannot undo");

    public virtual void Redo() => DebugLog.Log("Cannot redo");

    /// <summary>Clears every region and the saved progress.</summary>
    public virtual void Reset()
    {
        stateChanged = true;
        foreach (var region in regions) region.SetMaterial(0);
        StickerLayer.Active?.Clear();
        if (currentPage is not null) ColoringServices.Recorder?.Clear(currentPage);
        try
        {
            ColoringServices.StateStore?.Reset();
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
    }

    /// <summary>Records a change in the saved progress.</summary>
    public virtual void SaveState(int region, int material, Color color) => SaveState(region, material, color, undo: false);

    /// <summary>Records a change in the saved progress and, for the replay, in the picture's history.</summary>
    protected void SaveState(int region, int material, Color color, bool undo)
    {
        if (stateUnavailable) return;
        stateChanged = true;
        try
        {
            ColoringServices.StateStore?.Update(region, material, color);
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
        ColoringServices.Recorder?.Record(region, material, color, undo);
    }

    /// <summary>Writes the progress and a preview, and files the page under "In Progress" or "Completed".</summary>
    public virtual void SaveImageState()
    {
        if (!ImageReadyToColor) return;
        try
        {
            var store = ColoringServices.StateStore;
            if (store is null)
            {
                DebugLog.LogWarningFormat("{0}: no saved-progress store; the progress of {1} is not written.", GetType().Name, currentPage);
                return;
            }
            if (stateUnavailable)
            {
                // The state open in the store belongs to another page; writing it here would overwrite that page.
                DebugLog.LogWarningFormat("{0}: the saved progress of {1} could not be opened; nothing is written.", GetType().Name, currentPage);
                return;
            }
            // A picture opened and left without a stroke stays new and out of "In Progress".
            if (!stateChanged && currentPage is not null && !ImageStatePaths.SavedStateExists(currentPage))
            {
                DebugLog.LogFormat("{0}: nothing coloured in {1}; no progress written.", GetType().Name, currentPage);
                return;
            }
            store.SaveWithPreview();
            if (currentPage is null) return;
            PageProgress.Set(currentPage, PageProgress.Percent(regions));
            currentPage.UpdatePageStatus();
            var book = currentPage.Completed ? Library.Books.Completed : Library.Books.InProgress;
            book?.AddPage(currentPage);
            Library.SaveInBackground(ContentLibrary.Shelf.Books);
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
    }

    /// <summary>Loads the page's picture asset; its regions are created over the following frames.</summary>
    public virtual void LoadPage(Page? page)
    {
        currentPage = page;
        pageIsReady = false;
        // Until this page is ready the view holds nothing to save: the state open in the store is the last page's.
        ImageReadyToColor = false;
        if (page is null)
        {
            DebugLog.LogError($"{GetType().Name}.LoadPage: no page to load.");
            LoadAssetAsync<ImageAssetWithNumbers>(null);
            return;
        }
        page.LoadImageDataAsync<ImageAssetWithNumbers>(LoadAssetAsync);
    }

    /// <summary>Starts <see cref="LoadAsset{T}"/> as a routine; a load still running is dropped.</summary>
    public virtual void LoadAssetAsync<T>(T? data) where T : class
    {
        if (IsDestroyed) return;
        StopRoutine(loading);
        loading = StartRoutine(LoadAsset(data));
    }

    /// <summary>Creates the regions of the asset, within a time budget per frame, then reports the result.</summary>
    public virtual IEnumerator LoadAsset<T>(T? data) where T : class
    {
        if (data is not IImageAsset asset)
        {
            if (data is not null) DebugLog.LogErrorFormat("{0}: {1} is not a picture asset.", GetType().Name, data.GetType().Name);
            else DebugLog.LogErrorFormat("{0}: no picture asset for {1}.", GetType().Name, currentPage?.ToString() ?? "the picture");
            ImageDataLoaded(false);
            yield break;
        }
        ImageData = asset;
        regions.Clear();
        meshRenderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        meshRenderer.SharedMaterial = ContourMaterial;
        // The outline drawing lies over the regions. It never moves, so it joins the static layer: drawn one by one
        // it cost a large picture's tens of thousands of outline triangles on every frame of a pan.
        meshRenderer.SortingOrder = 1;
        meshRenderer.IsStatic = true;
        if (asset is IImageAssetWithMesh withMesh)
        {
            var old = contourMesh;
            contourMesh = withMesh.Contour.ToMesh("Contour");
            meshFilter!.SharedMesh = contourMesh;
            if (old is not null) EngineObject.Destroy(old);
        }

        List<IRegionAssetWithID> records;
        try
        {
            records = asset.GetRegions();
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
            ImageDataLoaded(false);
            yield break;
        }
        CollectReusableObjects();
        var pathLibrary = (asset as IImageAssetWithMesh)?.ImagePaths;
        int index = 0;
        var walk = new FrameRateEnumerator<IRegionAssetWithID>(REGION_CREATION_FRAME_RATE, record =>
        {
            int id = index++;
            if (record is null)
            {
                DebugLog.LogErrorFormat("{0}: region record {1} is missing; the region is left out.", GetType().Name, id);
                return;
            }
            try
            {
                record.ID = id;
                regions.Add(CreateRegion(record, 0, pathLibrary));
            }
            catch (Exception e)
            {
                DebugLog.LogErrorFormat("{0}: region {1} cannot be created and is left out: {2}", GetType().Name, id, e.Message);
            }
        });
        yield return walk.Enumerate(records);
        DestroyUnusedObjects();
        // The colliders' grid is built now, behind the loading screen: left to the first tap's query, building it
        // for thousands of regions made that tap the slowest of all.
        Physics2D.SyncTransforms();
        pageIsReady = true;
        ImageDataLoaded(true);
    }

    /// <summary>Opens the page's saved progress and applies it to every region.</summary>
    public virtual void LoadImageState()
    {
        stateUnavailable = false;
        var store = ColoringServices.StateStore;
        if (store is not null && currentPage is not null)
        {
            try
            {
                store.CreateOrLoad(currentPage);
            }
            catch (Exception e)
            {
                stateUnavailable = true;
                DebugLog.LogErrorFormat("{0}: the saved progress of {1} cannot be read; the picture starts uncoloured: {2}", GetType().Name, currentPage, e.Message);
            }
            if (!stateUnavailable) ColoringServices.Recorder?.Open(currentPage);
        }
        foreach (var region in regions) OnRegionStateLoaded(region);
        if (StickerLayer.Active is { } stickers)
        {
            if (store is not null && !stateUnavailable) stickers.Restore(store.Stickers);
            else stickers.Restore([]);
        }
    }

    /// <summary>Records the stickers on the picture in its saved progress.</summary>
    public virtual void SaveStickers(IEnumerable<ISavedStickerState> stickers)
    {
        if (stateUnavailable) return;
        stateChanged = true;
        try
        {
            ColoringServices.StateStore?.SetStickers(stickers);
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
    }

    /// <summary>Applies the saved material (and custom colour) of one region.</summary>
    public virtual void OnRegionStateLoaded(IRegion? region)
    {
        if (region is null) return;
        var store = ColoringServices.StateStore;
        if (store is null || stateUnavailable) return;
        try
        {
            if (!store.TryGetRegion((int)region.ID, out int materialID, out var color)) return;
            region.SetMaterial(materialID);
            if (materialID < 0) region.SetMaterialColor(color);
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
    }

    /// <summary>The mode's region component on a region object.</summary>
    public abstract IRegion DecorateObjectWithRegion(SceneObject regionObject);

    public virtual void OnImageCompleted()
    {
        Completed = true;
        imageCompleted();
    }

    /// <summary>The outline drawing's box, or the box around the colliders of the picture's children.</summary>
    public virtual Bounds GetImageBounds()
    {
        var mesh = meshFilter?.SharedMesh;
        if (mesh is not null && EngineObject.IsAlive(mesh) && mesh.VertexCount > 0) return mesh.Bounds;
        var box = new Bounds(Vector3.Zero, Vector3.Zero);
        foreach (var child in Transform.Children)
        {
            var collider = child.SceneObject.GetComponent<Collider2D>();
            if (collider is null) continue;
            var r = collider.Bounds;
            box.Encapsulate(new Bounds(new Vector3(r.X + r.Width / 2f, r.Y + r.Height / 2f, 0f), new Vector3(r.Width, r.Height, 0f)));
        }
        return box;
    }

    /// <summary>The region with the id, or null.</summary>
    public IRegion? GetRegion(int id)
    {
        if (id < 0) return null;
        // Regions are created in id order, so the id is normally the position.
        if (id < regions.Count && regions[id].ID == (uint)id) return regions[id];
        foreach (var region in regions)
            if (region.ID == (uint)id) return region;
        return null;
    }

    public IRegion CreateRegion(IRegionAssetWithID record, int materialID) =>
        CreateRegion(record, materialID, (ImageData as IImageAssetWithMesh)?.ImagePaths);

    public void EmitSplashBurst(Color color, Vector2 position)
    {
        if (SplashEffectEmitter is null) return;
        SplashEffectEmitter.EmitBurst(new Vector3(position, 0f), color, ColoringServices.MainCamera?.Size ?? 1f);
    }

    public void EmitSplash(Vector2 position)
    {
        if (SplashEffectEmitter is null) return;
        SplashEffectEmitter.StartLoopedEmission(new Vector3(position, 0f), MaterialManager.ActiveColor, ColoringServices.MainCamera?.Size ?? 1f);
    }

    protected void RaiseRegionColorChanged(int regionID, int material) => regionColorChanged(regionID, material);

    /// <summary>The end of loading: the result is announced and the save on leaving the scene is registered once.</summary>
    protected void ImageDataLoaded(bool success)
    {
        if (success) ImageReadyToColor = true;
        onImageDataLoaded(success);
        saveOnLeave ??= SaveImageState;
        GameManager.ColoringSceneLeave -= saveOnLeave;
        GameManager.ColoringSceneLeave += saveOnLeave;
    }

    private IRegion CreateRegion(IRegionAssetWithID record, int materialID, SerializablePathSet? pathLibrary)
    {
        string name = REGION_NAME_PREFIX + record.ID.ToString(CultureInfo.InvariantCulture);
        SceneObject? regionObject = null;
        if (reusableObjects is not null && reusableObjects.Remove(name, out var existing) && EngineObject.IsAlive(existing)) regionObject = existing;
        regionObject ??= new SceneObject(name, Transform);
        regionObject.Transform.SetParent(Transform, false);
        var region = DecorateObjectWithRegion(regionObject);
        region.SetParentImage(this);
        region.SetData(record, pathLibrary);
        region.SetMaterial(materialID);
        return region;
    }

    // A reload reuses the region objects of the last load, found by name among the picture's children.
    private void CollectReusableObjects()
    {
        reusableObjects = null;
        foreach (var child in Transform.Children)
        {
            var o = child.SceneObject;
            if (!o.Name.StartsWith(REGION_NAME_PREFIX, StringComparison.Ordinal)) continue;
            (reusableObjects ??= new Dictionary<string, SceneObject>(StringComparer.Ordinal)).TryAdd(o.Name, o);
        }
    }

    // Region objects of an earlier, larger picture that this one did not reuse.
    private void DestroyUnusedObjects()
    {
        if (reusableObjects is null) return;
        foreach (var o in reusableObjects.Values) EngineObject.Destroy(o);
        reusableObjects = null;
    }
}
