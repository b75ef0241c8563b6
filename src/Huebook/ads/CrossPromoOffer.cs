using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Json;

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
