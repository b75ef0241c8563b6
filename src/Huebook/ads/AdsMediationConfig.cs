using Huebook.Engine;

namespace Huebook.Ads;

/// <summary>One candidate source of a placement: the controller whose class name holds <see cref="name"/>, and its weight.</summary>
public sealed class AdSource : IHaveWeight
{
    public const string DEFAULT_SOURCE = "cross";

    private static AdSource? defaultSource;

    static AdSource()
    {
        EngineLifecycle.RuntimeReset += () => defaultSource = null;
    }

    public string name = "";
    public double weight;

    public AdSource()
    {
    }

    public AdSource(string name, double weight)
    {
        this.name = name ?? "";
        this.weight = weight;
    }

    /// <summary>The shared source of the built-in mediation: the application's own creatives.</summary>
    public static AdSource DefaultSource => defaultSource ??= new AdSource(DEFAULT_SOURCE, 1);

    public double Weight => weight;

    /// <summary>The controller bound at start-up, or none.</summary>
    public IAdsController? Controller { get; set; }

    public bool HasController => Controller is not null;

    /// <summary>The source is served by the controller: its name, in any case, is part of the controller's class name.</summary>
    public bool Matches(IAdsController? controller) => Matches(name, controller);

    public static bool Matches(string? sourceName, IAdsController? controller) =>
        controller is not null && !string.IsNullOrEmpty(sourceName)
        && controller.GetType().Name.ToLowerInvariant().Contains(sourceName.ToLowerInvariant(), StringComparison.Ordinal);

    public override string ToString() => $"{name} ({weight})";
}

/// <summary>The mediation of one placement: its candidate sources in order.</summary>
public sealed class AdPlacementMediationConfig : ISerializationCallbackReceiver
{
    private static AdPlacementMediationConfig? defaultConfig;

    static AdPlacementMediationConfig()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            defaultConfig = null;
            bindings = 0;
        };
    }

    public string placement = "";
    public List<AdSource> sources = new();

    public AdPlacementMediationConfig()
    {
    }

    public AdPlacementMediationConfig(AdPlacement placement, params AdSource[] sources)
    {
        Placement = placement;
        this.placement = placement.ToString();
        this.sources = new List<AdSource>(sources);
    }

    /// <summary>Used for a placement the configuration has no entry for: interstitials from the default source.</summary>
    public static AdPlacementMediationConfig DefaultConfig =>
        defaultConfig ??= new AdPlacementMediationConfig(AdPlacement.Interstitial, AdSource.DefaultSource);

    // Bumped by every binding: sources are shared between placements, so any binding may change any list.
    private static int bindings;

    // The sources that have a controller, built on first use; rebuilt only when a binding was made since,
    // so a list taken before the controllers were bound does not stay empty for the rest of the run.
    private WeightedRandomList<AdSource>? randomizedSources;
    private int builtAt = -1;
    private AdSource? randomSource;

    public AdPlacement Placement { get; private set; }

    public IReadOnlyList<AdSource> Sources => sources ??= new List<AdSource>();

    /// <summary>The source chosen last, or null.</summary>
    public AdSource? RandomSource => randomSource;

    /// <summary>The candidates of the weighted choice: the sources with a controller, in order.</summary>
    public WeightedRandomList<AdSource> RandomizedSources
    {
        get
        {
            if (randomizedSources is null || builtAt != bindings)
            {
                var list = new WeightedRandomList<AdSource>();
                foreach (var source in Sources)
                {
                    if (source.HasController) list.Add(source);
                }
                if (randomizedSources is not null) list.Random = randomizedSources.Random;
                randomizedSources = list;
                builtAt = bindings;
            }
            return randomizedSources;
        }
    }

    /// <summary>Binds the controller to every source of this placement it matches; a later binding replaces an earlier one.</summary>
    public void AddController(IAdsController controller)
    {
        foreach (var source in Sources)
        {
            if (!source.Matches(controller)) continue;
            source.Controller = controller;
            bindings++;
        }
    }

    /// <summary>A weighted random choice among the sources with a controller that the filter keeps; remembered as <see cref="RandomSource"/>.</summary>
    public AdSource? GetRandomSource(Func<AdSource, bool> filter)
    {
        randomSource = RandomizedSources.GetRandom(filter);
        return randomSource;
    }

    /// <summary>An <see cref="AdPlacement"/> name in any case; anything else (numbers included) is <see cref="AdPlacement.Default"/>.</summary>
    public static AdPlacement ParsePlacement(string? text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            foreach (var value in Enum.GetValues<AdPlacement>())
            {
                if (string.Equals(value.ToString(), text, StringComparison.OrdinalIgnoreCase)) return value;
            }
        }
        return AdPlacement.Default;
    }

    public void OnBeforeSerialize() => placement = Placement.ToString();

    public void OnAfterDeserialize()
    {
        sources ??= new List<AdSource>();
        sources.RemoveAll(s => s is null);
        Placement = ParsePlacement(placement);
    }

    public override string ToString() => $"{Placement}: {string.Join(", ", Sources)}";
}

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
