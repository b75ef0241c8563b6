/*
 * Turns taps into region changes and keeps screen, undo history and saved state in step. Loading
 * fills a map from colliders to regions, which OnTouchReceived uses to find the tapped region for
 * OnRegionTouched. Do records the old and new look in the shared history before it changes the
 * region; Undo and Redo take their values from that history and save the result too.
 */
using System.Collections;
using System.Numerics;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Physics2D;
using Huebook.Palette;

namespace Huebook.Coloring;

/// <summary>
/// The picture of the free mode: any colour goes into any region, the last change can be undone, and
/// regions answer taps once their saved progress has been applied.
/// </summary>
public class Image : AbstractImage
{
    /// <summary>
    /// Keyed by collider identity. A region is found by a tap only after OnRegionStateLoaded has
    /// entered it here.
    /// </summary>
    protected readonly Dictionary<Collider2D, RegionBase> regionsByColliders = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyDictionary<Collider2D, RegionBase> RegionsByColliders => regionsByColliders;

    protected override void Awake()
    {
        base.Awake();
        // Each free-mode scene starts with an empty undo history.
        ColoringServices.History?.Reset();
    }

    public override bool IsRegionRecolorValid(int regionID, int material) => true;

    /// <summary>
    /// Reuses a Region already on the object, so a repeated call adds no second one.
    /// </summary>
    public override IRegion DecorateObjectWithRegion(SceneObject regionObject) =>
        regionObject.GetComponent<Region>() ?? regionObject.AddComponent<Region>();

    public override void OnTouchReceived(Collider2D[] hits, Vector3 point)
    {
        RegionBase? region = null;
        if (hits is not null)
        {
            foreach (var hit in hits)
            {
                if (hit is null || hit.IsDestroyed) continue;
                // The first registered hit wins. A miss sets region back to null, so a tap outside
                // the registered regions reaches OnRegionTouched as null.
                if (regionsByColliders.TryGetValue(hit, out region)) break;
            }
        }
        OnRegionTouched(region, new Vector2(point.X, point.Y));
    }

    /// <summary>Colours the region with the given material and colour (custom colours included), recording the undo step.</summary>
    public override void Do(int regionID, int material, Color color)
    {
        if (Completed) return;
        var region = GetRegion(regionID);
        if (region is null) return;
        SFXManager.Instance?.OnAreaColored();
        // The old material and colour must be read before the setters below run, or the undo entry
        // would hold the new look.
        int before = region.GetMaterial();
        var colorBefore = region.GetMaterialColor();
        DebugLog.LogFormat("DO {0}: {1} -> {2} ({3}", regionID, before, material, Color32Utils.ToHexString(color));
        ColoringServices.History?.Add((uint)regionID, before, colorBefore, material, color);
        region.SetMaterial(material);
        region.SetMaterialColor(color);
        RaiseRegionColorChanged(regionID, material);
        SaveState(regionID, material, color);
    }

    public override void Undo()
    {
        var history = ColoringServices.History;
        if (history is null || !history.CanUndo)
        {
            DebugLog.Log("Cannot undo");
            return;
        }
        // This moves the history back: with three entries the index goes from 2 to 1, so CanUndo
        // turns false and CanRedo true.
        var (regionID, before, colorBefore) = history.Undo();
        DebugLog.LogFormat("UNDO: {0} {1}", regionID, before);
        var region = GetRegion((int)regionID);
        if (region is not null)
        {
            region.SetMaterial(before);
            region.SetMaterialColor(colorBefore);
        }
        // Saved even when the region was not found, because the history has already moved.
        SaveState((int)regionID, before, colorBefore, undo: true);
    }

    /// <summary>Gives back the undone change; the replay records it as the colouring it repeats.</summary>
    public override void Redo()
    {
        var history = ColoringServices.History;
        if (Completed || history is null || !history.CanRedo)
        {
            DebugLog.Log("Cannot redo");
            return;
        }
        var (regionID, after, colorAfter) = history.Redo();
        DebugLog.LogFormat("REDO: {0} {1}", regionID, after);
        var region = GetRegion((int)regionID);
        if (region is not null)
        {
            region.SetMaterial(after);
            region.SetMaterialColor(colorAfter);
            RaiseRegionColorChanged((int)regionID, after);
        }
        SaveState((int)regionID, after, colorAfter);
    }

    public override IEnumerator LoadAsset<T>(T? data) where T : class
    {
        yield return base.LoadAsset(data);
        // Do and Redo refuse to work while Completed is set, so it is cleared after the base load.
        Completed = false;
    }

    public override void LoadImageState()
    {
        // Cleared before the base call, since clearing afterwards would drop regions registered
        // during it.
        regionsByColliders.Clear();
        base.LoadImageState();
    }

    public override void OnRegionStateLoaded(IRegion? region)
    {
        base.OnRegionStateLoaded(region);
        // The indexer overwrites, so registering the same collider again does not throw.
        if (region is RegionBase r) regionsByColliders[r.Collider] = r;
    }
}
