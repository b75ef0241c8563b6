using System.Numerics;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Physics2D;

namespace Huebook.Coloring;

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
