using Huebook.App;
using Huebook.Device;

namespace Huebook.Ads;

/// <summary>
/// Decides per placement which ad sources take part and picks one ready source at random by weight. It keeps
/// no state of its own: the configuration (and the controllers bound to its sources) comes from the remote
/// settings, or the built-in default when there is none.
/// </summary>
public sealed class AdsMediation
{
    /// <summary>The remote configuration when it is there and has entries; the default otherwise.</summary>
    public AdsMediationConfig Config => ExternalSettingsProvider.AdsMediation;

    /// <summary>The configuration's entry for the placement, or the shared default entry.</summary>
    public AdPlacementMediationConfig GetAdPlacementMediationConfig(AdPlacement placement)
    {
        DebugLog.LogFormat("AdsMediation.GetAdPlacementMediationConfig {0}", placement);
        return Config.Placements is { } map && map.TryGetValue(placement, out var entry) ? entry : AdPlacementMediationConfig.DefaultConfig;
    }

    /// <summary>Binds the controller to the matching sources of the placement's entry.</summary>
    public void AddSource(AdPlacement placement, IAdsController controller)
    {
        if (controller is null) return;
        GetAdPlacementMediationConfig(placement).AddController(controller);
    }

    /// <summary>Binds the controller to the matching sources of every placement of the configuration.</summary>
    public void AddSource(IAdsController controller)
    {
        if (controller is null || Config.Placements is not { } map) return;
        foreach (var entry in map.Values) entry.AddController(controller);
    }

    /// <summary>The controllers of the placement's sources that have one, in source order.</summary>
    public List<IAdsController> GetControllers(AdPlacement placement)
    {
        var result = new List<IAdsController>();
        foreach (var source in GetAdPlacementMediationConfig(placement).Sources)
        {
            if (source.Controller is { } controller) result.Add(controller);
        }
        return result;
    }

    /// <summary>The same, keeping the controllers the filter holds for; each source's verdict is logged.</summary>
    public List<IAdsController> GetControllers(AdPlacement placement, Func<IAdsController, bool> filter)
    {
        var result = new List<IAdsController>();
        foreach (var source in GetAdPlacementMediationConfig(placement).Sources)
        {
            bool kept = source.Controller is { } controller && filter(controller);
            DebugLog.LogFormat("\t\t\t FilterControllers for {0}: {1} - {2} && {3}", placement, source.name, source.HasController, kept);
            if (kept) result.Add(source.Controller!);
        }
        return result;
    }

    /// <summary>A weighted random choice among the placement's sources whose controller may be used and is ready; null when none is.</summary>
    public IAdsController? RandomizeController(AdPlacement placement)
    {
        var entry = GetAdPlacementMediationConfig(placement);
        var source = entry.GetRandomSource(s => s.Controller is { } c && c.Available && c.IsReady());
        return source?.Controller;
    }

    /// <summary>The controller of the placement's last chosen source, or null.</summary>
    public IAdsController? GetController(AdPlacement placement) => GetAdPlacementMediationConfig(placement).RandomSource?.Controller;
}
