using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Json;

namespace Huebook.Ads;

/// <summary>The cross-promotion creatives of this run.</summary>
public sealed class CrossPromoCreativeManager : AbstractSingleton<CrossPromoCreativeManager>
{
    private CrossPromoCreativeConfig? config;
    private Random random = new();

    public static CrossPromoCreativeConfig? Config => Instance.config;

    public static Random RandomSource
    {
        get => Instance.random;
        set => Instance.random = value ?? new Random();
    }

    /// <summary>Creatives are on and at least one is enabled for an application not installed here.</summary>
    public static bool HasCreatives =>
        ExternalSettingsProvider.CrossPromoCreativesEnabled && Instance.config?.creatives is { } list && list.Exists(c => c.IsValid);

    /// <summary>Reads a creatives document; text that is not one gives no creatives.</summary>
    public static void LoadConfig(string? json)
    {
        CrossPromoCreativeConfig? read = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            DebugLog.LogWarning("CrossPromoCreativeManager.LoadConfig: the creatives document is empty; no creatives.");
        }
        else
        {
            try
            {
                read = JsonObjectSerializer.FromJson<CrossPromoCreativeConfig>(json);
            }
            catch (JsonFormatException e)
            {
                DebugLog.LogError("CrossPromoCreativeManager.LoadConfig: the creatives document cannot be read; no creatives: " + e.Message);
            }
        }
        SetConfig(read ?? new CrossPromoCreativeConfig());
    }

    public static void SetConfig(CrossPromoCreativeConfig? config) => Instance.config = config;

    /// <summary>A weighted random valid creative, or null.</summary>
    public static CrossPromoCreative? Random()
    {
        var manager = Instance;
        if (manager.config?.creatives is not { } list) return null;
        return new WeightedRandomList<CrossPromoCreative>(list.FindAll(c => c.IsValid), manager.random).GetRandom();
    }
}
