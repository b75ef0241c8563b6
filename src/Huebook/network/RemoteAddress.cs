using Huebook.App;

namespace Huebook.Network;

/// <summary>
/// Addresses that come from downloaded documents: only web addresses are fetched, so a document can never
/// make the app read (and copy into its data) a local file; content only from the configured content host.
/// </summary>
public static class RemoteAddress
{
    /// <summary>True for an absolute http or https address; the reason otherwise.</summary>
    public static bool IsWeb(string? address, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(address))
        {
            reason = "it is empty";
            return false;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.IsFile || uri.IsUnc)
        {
            reason = "it is not an absolute web address";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"\"{uri.Scheme}\" addresses are not fetched";
            return false;
        }
        return true;
    }

    /// <summary>A web address on the host of the built-in content-update address.</summary>
    public static bool IsContent(string? address, out string reason)
    {
        if (!IsWeb(address, out reason)) return false;
        string configured = ApplicationSettingsProvider.Current.ContentUpdateURL;
        if (!Uri.TryCreate(configured, UriKind.Absolute, out var home) || !IsWeb(configured, out _))
        {
            reason = "no content host is configured";
            return false;
        }
        var uri = new Uri(address!, UriKind.Absolute);
        if (string.Equals(uri.Host, home.Host, StringComparison.OrdinalIgnoreCase)) return true;
        reason = $"\"{uri.Host}\" is not the content host";
        return false;
    }
}
