using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Json;

namespace Huebook.App;

/// <summary>
/// Loads the built-in settings once and serves them with the soundtrack and a few platform facts.
/// </summary>
public sealed class ApplicationSettingsProvider : AbstractSingleton<ApplicationSettingsProvider>
{
    public const string SETTINGS_ASSET = "settings";
    public const string SOUNDTRACK_ASSET = "soundtrack";
    public const string PALETTES_FOLDER = "Palettes";
    public const string SKINS_FOLDER = "Skins";

    /// <summary>The platform value of desktop builds; its store link is a web page.</summary>
    public const string PLATFORM_DESKTOP = "Desktop";
    public const string PLATFORM_ANDROID = "Android";
    public const string PLATFORM_AMAZON = "Amazon";
    public const string PLATFORM_IOS = "iOS";

    public const string ANDROID_STORE_LINK = "market://details?id=";
    public const string AMAZON_STORE_LINK = "amzn://apps/android?p=";
    public const string DESKTOP_STORE_LINK = "https://flathub.org/apps/";

    private static string rateUsLink = "";
    private static bool freeColoringForDevelopment;

    private readonly ApplicationSettings applicationSettings;
    private ApplicationSoundtrack? soundtrack;

    static ApplicationSettingsProvider()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            rateUsLink = "";
            freeColoringForDevelopment = false;
        };
    }

    public ApplicationSettingsProvider()
    {
        var asset = LoadTextAsset(SETTINGS_ASSET, "");
        if (asset is null)
        {
            const string missing = "ApplicationSettingsProvider: the built-in settings \"" + SETTINGS_ASSET + "\" are missing from the resources; the application cannot start.";
            DebugLog.LogError(missing);
            throw new InvalidOperationException(missing);
        }
        try
        {
            applicationSettings = ApplicationSettings.FromJSON(asset.Text);
        }
        catch (JsonFormatException e)
        {
            string broken = $"ApplicationSettingsProvider: the built-in settings \"{SETTINGS_ASSET}\" cannot be read ({e.Message}); the application cannot start.";
            DebugLog.LogError(broken);
            throw new InvalidOperationException(broken, e);
        }
    }

    public static ApplicationSettings Current => Instance.applicationSettings;

    /// <summary>Pages open in the numbered coloring scene in this product, unless a developer asked for the free one.</summary>
    public static bool ColoringByNumbers => !freeColoringForDevelopment;

    /// <summary>
    /// A development aid (the command line's free-coloring option): pages open in the free coloring scene.
    /// Off again whenever the runtime is reset.
    /// </summary>
    public static bool FreeColoringForDevelopment
    {
        get => freeColoringForDevelopment;
        set => freeColoringForDevelopment = value;
    }

    // Phone platforms report themselves; on the desktop only the editor counts as either, and this is a player.
    public static bool IsRunningOnIOS => AppInfo.IsEditor;

    public static bool IsRunningOnAndroid => AppInfo.IsEditor;

    /// <summary>The store page of this application, built from the platform and the package identifier.</summary>
    public static string RateUsLink
    {
        get
        {
            if (string.IsNullOrEmpty(rateUsLink)) rateUsLink = BuildRateUsLink(Current.Platform, AppInfo.Identifier);
            return rateUsLink;
        }
    }

    /// <summary>The default palette named by the settings, loaded on first request and kept.</summary>
    public static Huebook.Palette.LegacyPalette Palette => Huebook.Palette.PaletteProvider.SettingsPalette;

    /// <summary>The colour scheme of the skin named by the settings.</summary>
    public static Huebook.UI.ColorScheme? ColorScheme => Huebook.UI.SkinProvider.ColorScheme;

    /// <summary>The playlist document "soundtrack"; an empty playlist when the document is missing or broken.</summary>
    public static ApplicationSoundtrack Soundtrack
    {
        get
        {
            var provider = Instance;
            return provider.soundtrack ??= LoadSoundtrack();
        }
    }

    /// <summary>The text asset at folder / name in the resources, or null when there is none.</summary>
    public static TextAsset? LoadTextAsset(string name, string folder)
    {
        DebugLog.Log("ApplicationSettingsProvider.LoadTextAsset \"" + name + "\"");
        if (string.IsNullOrEmpty(name)) return null;
        string path = string.IsNullOrEmpty(folder) ? name : folder.TrimEnd('/') + "/" + name;
        try
        {
            return Resources.LoadText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            DebugLog.LogWarning($"ApplicationSettingsProvider.LoadTextAsset: cannot read \"{path}\": {e.Message}");
            return null;
        }
    }

    internal static string BuildRateUsLink(string platform, string identifier)
    {
        switch (platform)
        {
            case PLATFORM_ANDROID:
                return ANDROID_STORE_LINK + identifier;
            case PLATFORM_AMAZON:
                return AMAZON_STORE_LINK + identifier;
            case PLATFORM_DESKTOP:
                return DESKTOP_STORE_LINK + identifier;
            default:
                DebugLog.LogException(new NotImplementedException($"No store link for the platform \"{platform}\"."));
                return "";
        }
    }

    private static ApplicationSoundtrack LoadSoundtrack()
    {
        var asset = LoadTextAsset(SOUNDTRACK_ASSET, "");
        if (asset is null)
        {
            DebugLog.LogError("ApplicationSettingsProvider: the soundtrack \"" + SOUNDTRACK_ASSET + "\" is missing; no music will play.");
            return new ApplicationSoundtrack();
        }
        try
        {
            return JsonObjectSerializer.FromJson<ApplicationSoundtrack>(asset.Text);
        }
        catch (JsonFormatException e)
        {
            DebugLog.LogError("ApplicationSettingsProvider: the soundtrack \"" + SOUNDTRACK_ASSET + "\" cannot be read: " + e.Message);
            return new ApplicationSoundtrack();
        }
    }
}
