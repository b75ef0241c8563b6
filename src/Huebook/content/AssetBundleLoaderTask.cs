namespace Huebook.Content;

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
