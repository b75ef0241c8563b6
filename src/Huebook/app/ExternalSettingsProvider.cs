using System.Collections;
using Huebook.Ads;
using Huebook.Device;
using Huebook.Engine.Json;
using Huebook.Network;

namespace Huebook.App;

/// <summary>
/// The remote settings of this process, combined with the built-in ones: a remote switch can turn a feature
/// off but never turn on what the build switched off. Until a document has been read the built-in settings
/// decide alone.
/// </summary>
public sealed class ExternalSettingsProvider : AbstractMonoSingleton<ExternalSettingsProvider>
{
    private ApplicationExternalSettings? settings;

    /// <summary>A document has been read in this process.</summary>
    public static bool Ready => Instance?.settings is not null;

    /// <summary>The document read last, or null.</summary>
    public static ApplicationExternalSettings? Settings => Instance?.settings;

    /// <summary>
    /// Reads a remote settings document and makes it the current one. Text that is not such a document is
    /// logged and leaves the settings as they were.
    /// </summary>
    public static void FromJson(string? text)
    {
        var provider = Instance;
        if (provider is null) return;
        if (string.IsNullOrWhiteSpace(text))
        {
            DebugLog.LogWarning("ExternalSettingsProvider.FromJson: the remote settings document is empty; the settings stay as they were.");
            return;
        }
        ApplicationExternalSettings? read;
        try
        {
            read = JsonObjectSerializer.FromJson<ApplicationExternalSettings>(text);
        }
        catch (JsonFormatException e)
        {
            DebugLog.LogError("ExternalSettingsProvider.FromJson: the remote settings cannot be read; the settings stay as they were: " + e.Message);
            return;
        }
        if (read is null)
        {
            DebugLog.LogError("ExternalSettingsProvider.FromJson: the remote settings document is null; the settings stay as they were.");
            return;
        }
        provider.settings = read;
        DebugLog.LogFormat("ExternalSettingsProvider.FromJson: remote settings read ({0} characters)", text.Length);
    }

    /// <summary>Fetches the document at the built-in address: the server first, the cached copy if that fails.</summary>
    public static IEnumerator Download() => Download(ApplicationSettingsProvider.Current.ExternalSettingsURL);

    /// <summary>Fetches the document at <paramref name="url"/>: the server first, the cached copy if that fails.</summary>
    public static IEnumerator Download(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            DebugLog.LogWarning("ExternalSettingsProvider.Download: no remote settings address; the built-in settings decide.");
            yield break;
        }
        var request = WebAssetLoader.Get(url)
            .Caching(CachingStrategy.RemoteFirst, URLManager.GetCacheLocationFromUrl)
            .Timeout(ApplicationLoader.STARTUP_REQUEST_TIMEOUT)
            .Validate(DocumentCheck.Json<ApplicationExternalSettings>())
            .OnTextReceived(text => FromJson(text))
            .OnError(www => DebugLog.LogWarning(
                $"ExternalSettingsProvider.Download: no remote settings from the server or the cache ({www.Error}); the built-in settings decide."));
        yield return request.Start();
    }

    private static ApplicationSettings BuiltIn => ApplicationSettingsProvider.Current;

    // Read once so a getter combines the state of one moment.
    private static ApplicationExternalSettings? Remote => Instance?.settings;

    public static bool AdmobEnabled => Narrow(BuiltIn.AdmobEnabled, r => r.ae);

    public static bool DailyVideo => Narrow(BuiltIn.DailyVideoEnabled, r => r.dve);

    public static bool ZanSDKEnabled => Narrow(BuiltIn.ZanSDKEnabled, r => r.ze);

    public static bool ZanAnalyticsEnabled => Narrow(BuiltIn.ZanAnalyticsEnabled, r => r.zae);

    public static bool FullscreenAsVideo => Remote?.fav ?? false;

    public static bool MainMenuBannerEnabled => Remote?.mmbe ?? false;

    public static bool CrossPromoPersists => Remote?.cpp ?? false;

    public static bool CrossPromoEnabled => Narrow(IsSet(BuiltIn.CrossPromoURL), r => r.cpe);

    // The build's own switch counts before a document is read too: without one, creatives a build turned
    // off would appear whenever the server cannot be reached.
    // Before a document is read only the address counts: the build's switch takes effect with the document.
    public static bool CrossPromoCreativesEnabled => Remote is { } r
        ? r.cpfe && BuiltIn.CrossPromoFullscreensEnabled && IsSet(BuiltIn.CrossPromoCreativeConfigURL)
        : IsSet(BuiltIn.CrossPromoCreativeConfigURL);

    /// <summary>The remote mediation when it is present and has entries; the built-in default otherwise.</summary>
    public static AdsMediationConfig AdsMediation =>
        Remote?.mediation is { Available: true } remote ? remote : AdsMediationConfig.DefaultConfig;

    /// <summary>The remote grid placement when it is present and valid; the platform's default otherwise.</summary>
    public static CrossPromoGridSettings CrossPromoGridSettings =>
        Remote?.gc is { IsValid: true } remote ? remote : CrossPromoGridSettings.DefaultConfig;

    private static bool Narrow(bool builtIn, Func<ApplicationExternalSettings, bool> remote)
    {
        var document = Remote;
        return document is null ? builtIn : builtIn && remote(document);
    }

    private static bool IsSet(string? address) => !string.IsNullOrEmpty(address);
}
