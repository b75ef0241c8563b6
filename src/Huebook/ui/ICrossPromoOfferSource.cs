namespace Huebook.UI;

/// <summary>Where the gallery takes its cross-promotion offers from.</summary>
public interface ICrossPromoOfferSource
{
    /// <summary>Cross-promotion is on and at least one offer can be shown.</summary>
    bool HasOffers { get; }

    /// <summary>The previous selection when it still serves, else a new one.</summary>
    IReadOnlyList<ICrossPromoTileOffer> GetOffers(int offersCount);

    /// <summary>A new weighted random selection.</summary>
    IReadOnlyList<ICrossPromoTileOffer> GetRandomOffers(int offersCount);
}
