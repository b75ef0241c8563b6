/*
 * Adapts the offers of CrossPromoManager to the tile interface the gallery grid reads; Install
 * registers one instance with GridBuilder unless a source is already set.
 */
using Huebook.UI;

namespace Huebook.Ads;

/// <summary>Serves the cross-promotion offers to the gallery grid.</summary>
public sealed class CrossPromoGridSource : ICrossPromoOfferSource
{
    public bool HasOffers => CrossPromoManager.HasOffers;

    /// <summary>
    /// The result can be longer than asked: with 6 still valid offers kept from the last draw, a
    /// request for 4 returns all 6.
    /// </summary>
    public IReadOnlyList<ICrossPromoTileOffer> GetOffers(int offersCount) => Wrap(CrossPromoManager.GetOffers(offersCount));

    /// <summary>
    /// Also replaces the selection that a later GetOffers call may reuse.
    /// </summary>
    public IReadOnlyList<ICrossPromoTileOffer> GetRandomOffers(int offersCount) => Wrap(CrossPromoManager.GetRandomOffers(offersCount));

    /// <summary>Makes the gallery show the offers of the cross-promotion manager.</summary>
    public static void Install() => GridBuilder.CrossPromoSource ??= new CrossPromoGridSource();

    /// <summary>
    /// ToList copies at once, because the manager clears and refills the same list on each new
    /// draw, which would otherwise change tiles already handed out.
    /// </summary>
    private static List<ICrossPromoTileOffer> Wrap(List<CrossPromoOffer> offers) => offers.Select(o => (ICrossPromoTileOffer)new Tile(o)).ToList();

    private sealed class Tile : ICrossPromoTileOffer
    {
        private readonly CrossPromoOffer offer;

        public Tile(CrossPromoOffer offer) => this.offer = offer;

        public string Name => offer.Name;
        public string ImagePath => offer.ImagePath;
        public string PackageName => offer.PackageName;
        public string URL => offer.URL;
        public string Payload => offer.Payload;
        public string Title => offer.Title;
        public string ImageFileName => offer.ImageFileName;
        public string TargetPackage => offer.TargetPackage;
    }
}
