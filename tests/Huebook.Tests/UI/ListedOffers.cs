/*
 * Supplies a fixed list of cross-promotion offers and counts the requests, so that a test can tell
 * which of the two request methods the grid used and how often.
 */
using Huebook.UI;

namespace Huebook.Tests.UI;

/// <summary>Offers for the grid's cross-promotion tiles, handed out in order.</summary>
internal sealed class ListedOffers : ICrossPromoOfferSource
{
    public List<Offer> Offers { get; } = new();
    public int PersistentRequests { get; private set; }
    public int RandomRequests { get; private set; }

    public ListedOffers(int count)
    {
        for (int i = 0; i < count; i++) Offers.Add(new Offer("App " + i, "org.example.app" + i));
    }

    public bool HasOffers => Offers.Count > 0;

    /// <summary>
    /// Returns fewer offers than asked for when the list is shorter. The result is a new list, so
    /// later changes to Offers do not alter it.
    /// </summary>
    public IReadOnlyList<ICrossPromoTileOffer> GetOffers(int offersCount)
    {
        PersistentRequests++;
        return Offers.Take(offersCount).ToList();
    }

    /// <summary>
    /// Nothing is random here: it returns the same leading offers as GetOffers, and only the
    /// counter differs.
    /// </summary>
    public IReadOnlyList<ICrossPromoTileOffer> GetRandomOffers(int offersCount)
    {
        RandomRequests++;
        return Offers.Take(offersCount).ToList();
    }

    public sealed record Offer(string Name, string PackageName, string ImagePath = "", string URL = "", string Payload = "") : ICrossPromoTileOffer
    {
        public string Title => Name;
        public string ImageFileName => "";
        public string TargetPackage => PackageName;
    }
}
