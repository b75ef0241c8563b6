using Huebook.Engine.Core;
using Huebook.Engine.Json;

namespace Huebook.Ads;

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
