using Huebook.Engine.Json;

namespace Huebook.Engine.Bundles;

/// <summary>The manifest document at the root of every bundle (<see cref="FileName"/>).</summary>
public sealed class AssetBundleManifest
{
    public const string FileName = "manifest.json";
    public const int CurrentFormat = 1;

    [SerializedName("format")]
    public int Format = CurrentFormat;
    [SerializedName("assets")]
    public List<AssetBundleManifestEntry> Assets = new();
}
