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
