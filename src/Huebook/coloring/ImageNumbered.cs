using System.Collections;
using System.Numerics;
using Huebook.Device;
using Huebook.Engine;

namespace Huebook.Coloring;

/// <summary>
/// The picture of the color-by-numbers mode. Every region carries a number; the unfinished regions of the
/// selected colour are highlighted, a region takes only its own colour, so a finished region never changes
/// again. Finished regions are counted for the progress bar, the palette bar's marks and earned hints, and
/// the picture is complete when every region is finished.
/// </summary>
public class ImageNumbered : AbstractImage, IImageWithIndex, ICanBeStarted
{
    public readonly ImageRegionsIndex<RegionWithNumber> RegionsIndex = new();

    /// <summary>Counts progress towards earned hints; none when no hint counter is installed.</summary>
    public readonly IImageHintCounter? HintHelper = ColoringServices.HintCounterFactory?.Invoke();

    /// <summary>The look of an unfinished region of the selected colour.</summary>
    public Engine.Material? RegionHighlightMaterial;

    /// <summary>The palette bar.</summary>
    public IColorSelectionWidget? ColorSelectorWidget;

    /// <summary>The progress bar (optional).</summary>
    public IProgressDisplay? ProgressWidget;

    protected bool started;
    protected int completedRegions;
    protected int totalRegions;

    private Action<int, int>? colorSelectedHandler;
    private IColorSelectionWidget? subscribedWidget;

    /// <summary>Finished regions that carry a number.</summary>
    public int CompletedRegions
    {
        get => completedRegions;
        set
        {
            completedRegions = value;
            if (HintHelper is not null) HintHelper.CompletedRegions = value;
        }
    }

    /// <summary>Regions that carry a number (other than 0).</summary>
    public int TotalRegions
    {
        get => totalRegions;
        set
        {
            totalRegions = value;
            if (HintHelper is not null) HintHelper.TotalRegions = value;
        }
    }

    /// <summary>The scene has loaded and the user is at work: marks animate and sounds play from now on.</summary>
    public virtual bool Started
    {
        set => started = value;
    }

    public bool IsStarted => started;

    protected override void Start()
    {
        base.Start();
        if (ColorSelectorWidget is not null)
        {
            colorSelectedHandler ??= ActiveColorChanged;
            subscribedWidget = ColorSelectorWidget;
            subscribedWidget.ColorSelected += colorSelectedHandler;
        }
        RegionColorChanged += UpdateColorSelectorsAvailability;
    }

    protected override void OnDestroy()
    {
        if (subscribedWidget is not null && colorSelectedHandler is not null) subscribedWidget.ColorSelected -= colorSelectedHandler;
        subscribedWidget = null;
        base.OnDestroy();
    }

    public override IRegion DecorateObjectWithRegion(SceneObject regionObject) =>
        regionObject.GetComponent<RegionWithNumber>() ?? regionObject.AddComponent<RegionWithNumber>();

    /// <summary>Only a region's own number, never 0, and only for a region the index holds.</summary>
    public override bool IsRegionRecolorValid(int regionID, int material) =>
        material != 0 && RegionsIndex.TryToGetByID(regionID, out var region) && material == region!.TargetMaterial;

    /// <summary>The first hit collider of an unfinished region of the selected colour; other taps reach the tools as taps on no region.</summary>
    public override void OnTouchReceived(Collider2D[] hits, Vector3 point)
    {
        RegionWithNumber? found = null;
        if (hits is not null)
        {
            int active = MaterialManager.Active;
            foreach (var hit in hits)
            {
                if (hit is null || hit.IsDestroyed) continue;
                if (!RegionsIndex.ByCollider.TryGetValue(hit, out var region)) continue;
                if (region.Finished || region.TargetMaterial != active) continue;
                found = region;
                break;
            }
        }
        OnRegionTouched(found, new Vector2(point.X, point.Y));
    }

    public override void Do(int regionID, int material, Color color)
    {
        if (!IsRegionRecolorValid(regionID, material) || Completed) return;
        // Colouring a region again with what it already shows changes nothing and must not count twice.
        if (RegionsIndex.TryToGetByID(regionID, out var region) && region!.Material == material) return;
        UpdateProgressDelayed();
        CompletedRegions = completedRegions + 1;
        HintHelper?.TryToGrantHint();
        base.Do(regionID, material, color);
    }

    /// <summary>The first unfinished region of the selected colour, in index order, or null.</summary>
    public virtual IRegionWithNumber? GetNextUncoloredRegion() => RegionsIndex.GetNextUncolored(MaterialManager.Active);

    /// <summary>Restores the look of the old colour's unfinished regions and highlights the new colour's.</summary>
    public void ActiveColorChanged(int oldColor, int newColor)
    {
        foreach (var region in RegionsIndex.GetAllByColor(oldColor))
            if (!region.Finished) region.SetMaterial(region.Material);
        if (RegionHighlightMaterial is null) return;
        foreach (var region in RegionsIndex.GetAllByColor(newColor))
            if (!region.Finished) region.SetMaterial(RegionHighlightMaterial);
    }

    /// <summary>Marks the colour's progress in the palette bar and completes the picture when every region is finished.</summary>
    public void UpdateColorSelectorsAvailability(int regionID, int material)
    {
        if (RegionsIndex.ByColor.TryGetValue(material, out var list))
        {
            int n = 0;
            foreach (var region in list)
                if (region.Finished) n++;
            int c = list.Count;
            if (n == c)
            {
                ColorSelectorWidget?.MarkColorAsCompleted(material, started, 1f);
                if (started) SFXManager.Instance?.OnOneOfColorsCompleted();
            }
            else
            {
                ColorSelectorWidget?.MarkColorAsCompleted(material, true, (float)n / c);
                if (started) SFXManager.Instance?.OnAreaColored();
            }
        }
        else if (started)
        {
            SFXManager.Instance?.OnAreaColored();
        }
        if (Completed) return;
        foreach (var region in RegionsIndex.ByID.Values)
            if (!region.Finished) return;
        OnImageCompleted();
    }

    public override void LoadImageState()
    {
        RegionsIndex.Clear();
        // Counted afresh from the regions, so loading twice does not count twice.
        CompletedRegions = 0;
        TotalRegions = 0;
        base.LoadImageState();
        foreach (var (target, list) in RegionsIndex.ByColor)
        {
            int n = 0;
            foreach (var region in list)
                if (region.Material == target) n++;
            ColorSelectorWidget?.MarkColorAsCompleted(target, false, n == list.Count ? 1f : (float)n / list.Count);
        }
        HintHelper?.OnImageStateLoaded();
        UpdateProgressDelayed();
    }

    public override void OnRegionStateLoaded(IRegion? region)
    {
        base.OnRegionStateLoaded(region);
        if (region is not RegionWithNumber numbered) return;
        IndexRegion(numbered);
    }

    protected void IndexRegion(RegionWithNumber region)
    {
        try
        {
            RegionsIndex.AddRegion(region);
        }
        catch (ArgumentException e)
        {
            DebugLog.LogError($"{GetType().Name}: {e.Message}");
            return;
        }
        if (region.TargetMaterial == 0) return;
        TotalRegions = totalRegions + 1;
        if (region.Finished) CompletedRegions = completedRegions + 1;
    }

    /// <summary>Sets the progress bar at the end of this frame, with the count reached by then.</summary>
    protected void UpdateProgressDelayed()
    {
        if (ProgressWidget is null || IsDestroyed) return;
        StartRoutine(ProgressAtEndOfFrame());
    }

    /// <summary>The share of finished numbered regions; 1 for a picture without any.</summary>
    public float ProgressFraction => totalRegions > 0 ? (float)completedRegions / totalRegions : 1f;

    private IEnumerator ProgressAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        if (ProgressWidget is not null) ProgressWidget.Progress = ProgressFraction;
    }
}

/// <summary>
/// The numbered picture of an authoring scene: it shows the finished picture with every number, takes any
/// colour into any region and saves nothing.
/// </summary>
public class ImageNumberedForEditor : ImageNumbered
{
    protected override void Awake()
    {
        base.Awake();
        RegionLabel.DoNotHide = true;
    }

    public override bool IsRegionRecolorValid(int regionID, int material) => true;

    public override void SaveState(int region, int material, Color color)
    {
    }

    public override void SaveImageState()
    {
    }

    public override void Do(int regionID, int material, Color color)
    {
        Completed = false;
        base.Do(regionID, material, color);
    }

    public override void OnTouchReceived(Collider2D[] hits, Vector3 point)
    {
        RegionWithNumber? found = null;
        if (hits is not null)
        {
            foreach (var hit in hits)
            {
                if (hit is null || hit.IsDestroyed) continue;
                if (RegionsIndex.ByCollider.TryGetValue(hit, out found)) break;
            }
        }
        OnRegionTouched(found, new Vector2(point.X, point.Y));
    }

    public override void OnRegionTouched(IRegion? region, Vector2 position)
    {
    }

    /// <summary>Every region shows its number's colour; no saved progress is read.</summary>
    public override void LoadImageState()
    {
        RegionsIndex.Clear();
        CompletedRegions = 0;
        TotalRegions = 0;
        foreach (var region in regions) OnRegionStateLoaded(region);
    }

    public override void OnRegionStateLoaded(IRegion? region)
    {
        if (region is not RegionWithNumber numbered) return;
        try
        {
            numbered.SetMaterial(numbered.TargetMaterial);
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
        IndexRegion(numbered);
    }
}
