using Huebook.Device;
using Huebook.Engine.Json;

namespace Huebook.Ads;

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
