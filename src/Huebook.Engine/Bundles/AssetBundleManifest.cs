namespace Huebook.Engine.Bundles;

/// <summary>The manifest document at the root of every bundle (<see cref="FileName"/>).</summary>
public sealed class AssetBundleManifest
{
    public const string FileName = "manifest.json";
    public const int CurrentFormat = 1;

    public int format = CurrentFormat;
    public List<AssetBundleManifestEntry> assets = new();
}
