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
    /// <summary>How long a region of another number shows the highlight after a tap on it.</summary>
    public const float WRONG_TAP_FLASH_SECONDS = 0.35f;

    private Action<RegionWithNumber> wrongRegionTouched = EventHelper.Empty<Action<RegionWithNumber>>();

    /// <summary>A tap with the colouring tool on a region that is not the selected colour's (finished ones too).</summary>
    public event Action<RegionWithNumber> WrongRegionTouched
    {
        add => EventHelper.Subscribe(ref wrongRegionTouched, value);
        remove => EventHelper.Unsubscribe(ref wrongRegionTouched, value);
    }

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
        if (found is null && IsStarted && !Completed && WrongRegionUnder(hits) is { } wrong) OnWrongRegion(wrong);
        OnRegionTouched(found, new Vector2(point.X, point.Y));
    }

    // The region under the point itself (hits list those first), when the tap colours nothing.
    private RegionWithNumber? WrongRegionUnder(Collider2D[]? hits)
    {
        if (hits is null || hits.Length == 0 || hits[0] is not { IsDestroyed: false } first) return null;
        var tools = ColoringServices.Tools;
        if (tools is not null && !tools.IsColoringToolActive) return null;
        return RegionsIndex.ByCollider.TryGetValue(first, out var region) && region.TargetMaterial != 0 ? region : null;
    }

    /// <summary>Flashes an unfinished region of another number and tells the listeners (the palette bounces its colour).</summary>
    protected virtual void OnWrongRegion(RegionWithNumber region)
    {
        if (!region.Finished && RegionHighlightMaterial is not null) StartRoutine(Flash(region));
        wrongRegionTouched(region);
    }

    private System.Collections.IEnumerator Flash(RegionWithNumber region)
    {
        region.SetMaterial(RegionHighlightMaterial!);
        yield return new WaitForSeconds(WRONG_TAP_FLASH_SECONDS);
        // Unless its colour was picked meanwhile: then the highlight is its proper look.
        if (!region.IsDestroyed && !region.Finished && region.TargetMaterial != MaterialManager.Active) region.SetMaterial(region.Material);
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
