using Huebook.App;
using Huebook.Device;
using Huebook.Engine;

namespace Huebook.Ads;

/// <summary>A gallery tile for another application of ours.</summary>
public sealed class CrossPromoOffer : IHaveWeight, IReportableOffer, ISerializationCallbackReceiver
{
    /// <summary>Shown on the tile in upper case.</summary>
    public string Name = "";
    /// <summary>Web address of the tile image.</summary>
    public string ImagePath = "";
    public string PackageName = "";
    /// <summary>Web address to open; when empty the package is launched or its store page opened.</summary>
    public string URL = "";
    /// <summary>Passed along when the package is launched or installed.</summary>
    public string Payload = "";
    /// <summary>The platform the offer is for; empty means every platform.</summary>
    public string Platform = "";
    public double W;

    public double Weight => W;

    /// <summary>The promoted application is not installed here.</summary>
    public bool IsValid => !NativeDevice.IsPackageInstalled(PackageName);

    public string Title => Name;

    public string ImageFileName => string.IsNullOrEmpty(ImagePath) ? "" : SafeFileName(ImagePath);

    public string TargetPackage => PackageName;

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        Name ??= "";
        ImagePath ??= "";
        PackageName ??= "";
        URL ??= "";
        Payload ??= "";
        Platform ??= "";
        if (!double.IsFinite(W) || W < 0) W = 0;
    }

    internal static string SafeFileName(string url)
    {
        try
        {
            return URLManager.GetFileNameFromUrl(url);
        }
        catch (UriFormatException)
        {
            return "";
        }
    }

    public override string ToString() => $"{Name} ({PackageName}, {W})";
}

/// <summary>The offers document; reading it keeps only the offers for this platform.</summary>
public sealed class CrossPromoOffersConfig : ISerializationCallbackReceiver
{
    public List<CrossPromoOffer> ItemsList = new();

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        string platform = ApplicationSettingsProvider.Current.Platform;
        ItemsList ??= new List<CrossPromoOffer>();
        ItemsList.RemoveAll(o => o is null || (o.Platform.Length > 0 && !string.Equals(o.Platform, platform, StringComparison.Ordinal)));
    }
}

/// <summary>A full-screen image for another application of ours, shown through the ad mediation.</summary>
public sealed class CrossPromoCreative : IHaveWeight, ISerializationCallbackReceiver
{
    public bool enabled;
    /// <summary>Web address of the full-screen image.</summary>
    public string creativeUrl = "";
    /// <summary>A built-in image resource used instead of downloading, when it exists.</summary>
    public string localCreativeUrl = "";
    public string name = "";
    public string packageName = "";
    /// <summary>Web address to open; when empty the package is launched or its store page opened.</summary>
    public string url = "";
    public string payload = "";
    public float weight;

    public double Weight => weight;

    /// <summary>Enabled, and the promoted application is not installed here.</summary>
    public bool IsValid => enabled && !NativeDevice.IsPackageInstalled(packageName);

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        creativeUrl ??= "";
        localCreativeUrl ??= "";
        name ??= "";
        packageName ??= "";
        url ??= "";
        payload ??= "";
        if (!float.IsFinite(weight) || weight < 0) weight = 0;
    }

    public override string ToString() => $"{name} ({packageName}, {weight})";
}

/// <summary>The creatives document. The numbers and the flag are read but nothing uses them.</summary>
public sealed class CrossPromoCreativeConfig : ISerializationCallbackReceiver
{
    public bool enabled;
    public int minSessions;
    public int minScenes;
    public int period;
    public List<CrossPromoCreative> creatives = new();

    public bool Enabled => enabled;
    public int MinSessions => minSessions;
    public int MinScenes => minScenes;
    public int Period => period;

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize()
    {
        creatives ??= new List<CrossPromoCreative>();
        creatives.RemoveAll(c => c is null);
    }
}

/// <summary>
/// The cross-promotion offers of this run and the selection the gallery shows. The start-up loads the offers
/// document and shuffles the offers once; the gallery asks for as many offers as its grid has room for.
/// </summary>
public sealed class CrossPromoManager : AbstractSingleton<CrossPromoManager>
{
    public const int MAX_REPEAT_DRAWS = 20;

    private List<CrossPromoOffer>? offers;
    private readonly List<CrossPromoOffer> randomizedOffers = new();
    private Random random = new();

    /// <summary>The offers, in document order or the order of the last shuffle; null before a document.</summary>
    public static List<CrossPromoOffer>? Offers => Instance.offers;

    /// <summary>Seeds the draws of <see cref="GetRandomOffers"/> (repeatable selections).</summary>
    public static Random RandomSource
    {
        get => Instance.random;
        set => Instance.random = value ?? new Random();
    }

    /// <summary>Cross-promotion is on and at least one offer's application is not installed.</summary>
    public static bool HasOffers =>
        ExternalSettingsProvider.CrossPromoEnabled && Instance.offers is { } list && list.Exists(o => o.IsValid);

    /// <summary>Reads an offers document; text that is not one gives no offers.</summary>
    public static void LoadConfig(string? json)
    {
        CrossPromoOffersConfig? config = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            DebugLog.LogWarning("CrossPromoManager.LoadConfig: the offers document is empty; no offers.");
        }
        else
        {
            try
            {
                config = JsonObjectSerializer.FromJson<CrossPromoOffersConfig>(json);
            }
            catch (JsonFormatException e)
            {
                DebugLog.LogError("CrossPromoManager.LoadConfig: the offers document cannot be read; no offers: " + e.Message);
            }
        }
        SetConfig(config ?? new CrossPromoOffersConfig());
    }

    public static void SetConfig(CrossPromoOffersConfig? offersConfig)
    {
        Instance.offers = offersConfig?.ItemsList is { } list ? new List<CrossPromoOffer>(list) : new List<CrossPromoOffer>();
    }

    /// <summary>Puts the offers in a weighted random order (heavier ones tend to come first).</summary>
    public static void Randomize()
    {
        if (!HasOffers) return;
        var manager = Instance;
        manager.offers = new WeightedRandomList<CrossPromoOffer>(manager.offers!, manager.random).GetShuffledList();
    }

    /// <summary>The previous selection while it has enough offers and all of them are still valid; a new one otherwise.</summary>
    public static List<CrossPromoOffer> GetOffers(int offersCount)
    {
        var previous = Instance.randomizedOffers;
        if (previous.Count >= offersCount && previous.TrueForAll(o => o.IsValid)) return previous;
        return GetRandomizedOffers(offersCount);
    }

    /// <summary>A new weighted random selection.</summary>
    public static List<CrossPromoOffer> GetRandomOffers(int offersCount) => GetRandomizedOffers(offersCount);

    /// <summary>
    /// <paramref name="offersCount"/> weighted random valid offers (one when there are fewer than two), drawn
    /// again up to <see cref="MAX_REPEAT_DRAWS"/> times when an offer would repeat the image of the one before.
    /// The list is kept and returned again by <see cref="GetOffers"/>.
    /// </summary>
    public static List<CrossPromoOffer> GetRandomizedOffers(int offersCount)
    {
        var manager = Instance;
        var result = manager.randomizedOffers;
        result.Clear();
        var candidates = new WeightedRandomList<CrossPromoOffer>(manager.offers?.FindAll(o => o.IsValid) ?? [], manager.random);
        if (candidates.Count == 0) return result;
        int n = candidates.Count < 2 ? 1 : offersCount;
        for (int i = 0; i < n; i++)
        {
            var offer = candidates.GetRandom()!;
            if (i > 0)
            {
                for (int draw = 0; draw < MAX_REPEAT_DRAWS && offer.ImagePath == result[i - 1].ImagePath; draw++)
                {
                    offer = candidates.GetRandom()!;
                }
            }
            result.Add(offer);
        }
        return result;
    }
}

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
