using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Bundles;
using Huebook.Engine.Core;

namespace Huebook.Content;

/// <summary>
/// Where bundles are: built-in ones in the packaged folder "Bundles", common content under the content
/// server's address. Bundle names come from downloaded documents, so a name that could leave its base
/// (rooted, "..", backslashes, drive letters) is refused with a log line and resolves to nothing.
/// </summary>
public static class BundlePathResolver
{
    private static Func<string?> serverContentUrlProvider = NoServer;

    static BundlePathResolver()
    {
        EngineLifecycle.RuntimeReset += () => serverContentUrlProvider = NoServer;
    }

    /// <summary>
    /// The base address of common content: the <c>ServerContentUrl</c> of the content-update index last read.
    /// The start-up sequence sets it when it parses the index; until then common content has no address.
    /// </summary>
    public static Func<string?> ServerContentUrlProvider
    {
        get => serverContentUrlProvider;
        set => serverContentUrlProvider = value ?? NoServer;
    }

    /// <summary>The packaged folder "Bundles" joined with the bundle name.</summary>
    public static string? AsBuiltinContent(string content) =>
        At(content, URLManager.InStreamingAssets(URLManager.COMMON_BUNDLE_FOLDER));

    /// <summary>The data directory's artworks folder joined with the bundle name.</summary>
    public static string? AsUserContent(string content) => At(content, Artworks.ArtworkStore.Folder);

    /// <summary>The content server's address joined with the bundle name.</summary>
    public static string? AsCommonContent(string content)
    {
        string? server = null;
        try
        {
            server = serverContentUrlProvider();
        }
        catch (Exception e)
        {
            DebugLog.LogException(e);
        }
        if (string.IsNullOrEmpty(server))
        {
            DebugLog.LogWarning($"BundlePathResolver.AsCommonContent: no content server address for bundle \"{AssetBundleNames.ForLog(content)}\".");
            return null;
        }
        return At(content, server);
    }

    /// <summary>
    /// The path (or address) joined with the bundle name as path components. Web addresses are joined with
    /// '/', whatever the platform's separator.
    /// </summary>
    public static string? At(string content, string path)
    {
        if (!AssetBundleNames.Check(content, out string reason))
        {
            DebugLog.LogError($"BundlePathResolver: bundle name \"{AssetBundleNames.ForLog(content)}\" refused: {reason}.");
            return null;
        }
        path ??= "";
        if (IsWebAddress(path)) return path.TrimEnd('/') + "/" + content;
        return URLManager.CombinePath(path, content.Replace('/', Path.DirectorySeparatorChar));
    }

    /// <summary>True for http and https addresses (loaded through the web asset loader); anything else is a file.</summary>
    public static bool IsWebAddress(string? address) =>
        address is not null && Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https";

    private static string? NoServer() => null;
}
