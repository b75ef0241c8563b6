using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Json;

namespace Huebook.Ads;

/// <summary>The whole ad mediation: an entry per placement and the pacing of full-screen ads.</summary>
public sealed class AdsMediationConfig : ISerializationCallbackReceiver
{
    public const float DEFAULT_INTERVAL = 2f;
    /// <summary>The longest pacing taken from a document (a day): anything longer is a mistake, and beyond about
    /// 1.5e10 minutes it no longer fits a time span.</summary>
    public const float MAX_INTERVAL = 1440f;

    private static AdsMediationConfig? defaultConfig;

    static AdsMediationConfig()
    {
        EngineLifecycle.RuntimeReset += () => defaultConfig = null;
    }

    public List<AdPlacementMediationConfig> placements = new();
    /// <summary>Minimum minutes between two full-screen ads.</summary>
    public float interval = DEFAULT_INTERVAL;

    private Dictionary<AdPlacement, AdPlacementMediationConfig>? placementMap;

    public AdsMediationConfig()
    {
    }

    /// <summary>A configuration of the given entries; throws <see cref="ArgumentException"/> when a placement is listed twice.</summary>
    public AdsMediationConfig(List<AdPlacementMediationConfig> placements, float interval = DEFAULT_INTERVAL)
    {
        this.placements = placements ?? new List<AdPlacementMediationConfig>();
        this.interval = interval;
        RebuildPlacements();
    }

    /// <summary>Interstitials and rewarded videos from the application's own creatives, two minutes apart.</summary>
    public static AdsMediationConfig DefaultConfig => defaultConfig ??= new AdsMediationConfig(new List<AdPlacementMediationConfig>
    {
        new(AdPlacement.Interstitial, AdSource.DefaultSource),
        new(AdPlacement.Rewarded, AdSource.DefaultSource),
    });

    /// <summary>The entries by placement; absent until the configuration was read or built from a list.</summary>
    public IReadOnlyDictionary<AdPlacement, AdPlacementMediationConfig>? Placements => placementMap;

    public bool Available => placementMap is { Count: > 0 };

    public float NoAdsInterval => interval;

    /// <summary>The pacing as a time span, whatever the field holds.</summary>
    public TimeSpan NoAdsTimeSpan => TimeSpan.FromMinutes(SaneInterval(interval));

    /// <summary>Minutes between 0 and <see cref="MAX_INTERVAL"/>; <see cref="DEFAULT_INTERVAL"/> for a number that is none.</summary>
    public static float SaneInterval(float minutes) =>
        float.IsNaN(minutes) ? DEFAULT_INTERVAL : Math.Clamp(minutes, 0f, MAX_INTERVAL);

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        float sane = SaneInterval(interval);
        if (!sane.Equals(interval))
        {
            DebugLog.LogWarning($"AdsMediationConfig: the interval {interval} minutes is out of range; {sane} is used.");
            interval = sane;
        }
        foreach (var entry in placements ?? [])
            foreach (var source in entry?.sources ?? [])
                source?.ClampWeight();
        try
        {
            RebuildPlacements();
        }
        catch (ArgumentException e)
        {
            placementMap = null;
            throw new JsonFormatException("Cannot read the ad mediation: " + e.Message, nameof(placements), e);
        }
    }

    private void RebuildPlacements()
    {
        placements ??= new List<AdPlacementMediationConfig>();
        placements.RemoveAll(p => p is null);
        var map = new Dictionary<AdPlacement, AdPlacementMediationConfig>();
        foreach (var entry in placements)
        {
            if (!map.TryAdd(entry.Placement, entry))
                throw new ArgumentException($"the placement {entry.Placement} is listed twice.", nameof(placements));
        }
        placementMap = map;
    }
}
