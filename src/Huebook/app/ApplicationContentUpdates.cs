namespace Huebook.App;

/// <summary>
/// The content-update index served by the content server: where common content lives and which library
/// chunks make up the catalogue, in the order they are requested.
/// </summary>
public sealed class ApplicationContentUpdates
{
    /// <summary>Base address of common content (bundles) on the content server.</summary>
    public string ServerContentUrl = "";

    /// <summary>Absolute addresses of library chunk documents.</summary>
    public List<string> ContentUpdates = new();
}
