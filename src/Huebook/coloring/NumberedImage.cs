using System.Collections;
using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.Coloring;

/// <summary>
/// What every picture coloured by numbers shares, whatever its regions: the index of the numbered regions, the
/// count of finished ones for the progress bar and earned hints, the palette bar's marks, the highlight of the
/// selected colour and completion when every region is finished. A region takes only its own number.
/// </summary>
public abstract class NumberedImage<TRegion> : AbstractImage, IImageWithIndex, ICanBeStarted
    where TRegion : Component, IRegion, IRegionWithNumber
{
    public readonly ImageRegionsIndex<TRegion> RegionsIndex = new();

    /// <summary>Counts progress towards earned hints; none when no hint counter is installed.</summary>
    public readonly IImageHintCounter? HintHelper = ColoringServices.HintCounterFactory?.Invoke();

    /// <summary>The look of an unfinished region of the selected colour.</summary>
    public Engine.Rendering.Material? RegionHighlightMaterial;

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

    /// <summary>The share of finished numbered regions; 1 for a picture without any.</summary>
    public float ProgressFraction => totalRegions > 0 ? (float)completedRegions / totalRegions : 1f;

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
        // The sound singleton is found (or made) now, while the scene holds only its frame: left to the first
        // coloured region, the search went through every region object of a large picture on that tap.
        _ = SFXManager.Instance;
    }

    protected override void OnDestroy()
    {
        if (subscribedWidget is not null && colorSelectedHandler is not null) subscribedWidget.ColorSelected -= colorSelectedHandler;
        subscribedWidget = null;
        base.OnDestroy();
    }

    /// <summary>Only a region's own number, never 0, and only for a region the index holds.</summary>
    public override bool IsRegionRecolorValid(int regionID, int material) =>
        material != 0 && RegionsIndex.TryToGetByID(regionID, out var region) && material == region!.TargetMaterial;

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

    /// <summary>The palette bar selected another colour: the highlight moves from the old colour's regions to the new one's.</summary>
    public abstract void ActiveColorChanged(int oldColor, int newColor);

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
        if (region is TRegion numbered) IndexRegion(numbered);
    }

    /// <summary>Adds the region to the index and the counts; false (logged) when the index refuses it.</summary>
    protected virtual bool IndexRegion(TRegion region)
    {
        try
        {
            RegionsIndex.AddRegion(region);
        }
        catch (ArgumentException e)
        {
            DebugLog.LogError($"{GetType().Name}: {e.Message}");
            return false;
        }
        if (region.TargetMaterial == 0) return true;
        TotalRegions = totalRegions + 1;
        if (region.Finished) CompletedRegions = completedRegions + 1;
        return true;
    }

    /// <summary>Sets the progress bar at the end of this frame, with the count reached by then.</summary>
    protected void UpdateProgressDelayed()
    {
        if (ProgressWidget is null || IsDestroyed) return;
        StartRoutine(ProgressAtEndOfFrame());
    }

    private IEnumerator ProgressAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        if (ProgressWidget is not null) ProgressWidget.Progress = ProgressFraction;
    }
}
