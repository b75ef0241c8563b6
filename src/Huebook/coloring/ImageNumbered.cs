using System.Numerics;
using Huebook.Engine.Core;
using Huebook.Engine.Physics2D;

namespace Huebook.Coloring;

/// <summary>
/// The picture of the color-by-numbers mode. Every region carries a number; the unfinished regions of the
/// selected colour are highlighted, a region takes only its own colour, so a finished region never changes
/// again. Finished regions are counted for the progress bar, the palette bar's marks and earned hints, and
/// the picture is complete when every region is finished.
/// </summary>
public class ImageNumbered : NumberedImage<RegionWithNumber>
{
    public override IRegion DecorateObjectWithRegion(SceneObject regionObject) =>
        regionObject.GetComponent<RegionWithNumber>() ?? regionObject.AddComponent<RegionWithNumber>();

    /// <summary>A picture loaded into this view starts unfinished; its saved progress decides again.</summary>
    public override void LoadAssetAsync<T>(T? data) where T : class
    {
        Completed = false;
        base.LoadAssetAsync(data);
    }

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

    /// <summary>Restores the look of the old colour's unfinished regions and highlights the new colour's.</summary>
    public override void ActiveColorChanged(int oldColor, int newColor)
    {
        foreach (var region in RegionsIndex.GetAllByColor(oldColor))
            if (!region.Finished) region.SetMaterial(region.Material);
        if (RegionHighlightMaterial is null) return;
        foreach (var region in RegionsIndex.GetAllByColor(newColor))
            if (!region.Finished) region.SetMaterial(RegionHighlightMaterial);
    }
}
