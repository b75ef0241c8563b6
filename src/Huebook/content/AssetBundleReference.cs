using Huebook.Engine.Bundles;
using Huebook.Engine.Core;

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

    /// <summary>The scene that was active when a resource was last taken from the bundle.</summary>
    public Scene? LastUsedIn { get; set; }

    /// <summary>The <see cref="ResourceLocation.ResourcePath"/> texts of the resources in use.</summary>
    public HashSet<string> Resources { get; } = new(StringComparer.Ordinal);
}
