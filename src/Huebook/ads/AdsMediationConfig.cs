using Huebook.Engine.Core;
using Huebook.Engine.Json;

namespace Huebook.Ads;

/// <summary>The whole ad mediation: an entry per placement and the pacing of full-screen ads.</summary>
public sealed class AdsMediationConfig : ISerializationCallbackReceiver
{
    public const float DEFAULT_INTERVAL = 2f;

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

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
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
