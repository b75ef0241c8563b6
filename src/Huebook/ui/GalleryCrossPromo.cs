using Huebook.Device;

namespace Huebook.UI;

/// <summary>An offer for another application as a gallery tile shows it.</summary>
public interface ICrossPromoTileOffer : IReportableOffer
{
    /// <summary>Shown on the tile in upper case.</summary>
    string Name { get; }

    /// <summary>Web address of the tile image.</summary>
    string ImagePath { get; }

    string PackageName { get; }

    /// <summary>Web address to open; when empty the package is launched or its store page opened.</summary>
    string URL { get; }

    /// <summary>Passed along when the package is launched or installed.</summary>
    string Payload { get; }
}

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
