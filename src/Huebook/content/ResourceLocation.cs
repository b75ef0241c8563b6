namespace Huebook.Content;

/// <summary>Where a resource is: the asset bundle that holds it and its name inside that bundle.</summary>
public sealed class ResourceLocation
{
    /// <summary>Bundle names holding this text are built-in content shipped with the application.</summary>
    public const string BUILTIN_CONTENT_MARK = "content.";

    public string BundleName = "";
    public string ResourceName = "";

    public ResourceLocation()
    {
    }

    public ResourceLocation(string resourceName, string bundleName)
    {
        ResourceName = resourceName ?? "";
        BundleName = bundleName ?? "";
    }

    public string ResourcePath => BundleName + "/" + ResourceName;

    /// <summary>True when the bundle ships with the application rather than lying on the content server.</summary>
    public bool IsBuiltinContent => IsBuiltinBundle(BundleName);

    public static bool IsBuiltinBundle(string? bundleName) =>
        bundleName is not null && bundleName.Contains(BUILTIN_CONTENT_MARK, StringComparison.Ordinal);

    /// <summary>True for the bundles of the user's own pictures, kept in the data directory.</summary>
    public static bool IsUserBundle(string? bundleName) =>
        bundleName is not null && bundleName.StartsWith(Artworks.ArtworkStore.BUNDLE_MARK, StringComparison.Ordinal);

    public override string ToString() => ResourcePath;
}
