using Huebook.Engine;

namespace Huebook.Content;

/// <summary>One open bundle and the resources taken from it that have not been released.</summary>
public sealed class AssetBundleReference
{
    public AssetBundleReference(AssetBundle? bundle, string url)
    {
        Bundle = bundle;
        URL = url ?? "";
    }

    public AssetBundle? Bundle { get; }

    public string URL { get; }

    /// <summary>Always 0: bundles are not versioned by their address.</summary>
    public int Version { get; } = 0;

    /// <summary>The <see cref="ResourceLocation.ResourcePath"/> texts of the resources in use.</summary>
    public HashSet<string> Resources { get; } = new(StringComparer.Ordinal);
}

/// <summary>One running download or opening of a bundle and the handlers waiting for it.</summary>
public sealed class AssetBundleLoaderTask
{
    public AssetBundleLoaderTask(string url)
    {
        URL = url ?? "";
    }

    public string URL { get; }

    /// <summary>Run once the bundle is open or has failed, in the order added.</summary>
    public List<Action> OnLoadComplete { get; } = new();
}
