using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Json;

namespace Huebook.Ads;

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
