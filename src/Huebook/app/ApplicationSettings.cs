using System.Text.RegularExpressions;
using Huebook.Engine.Json;

namespace Huebook.App;

/// <summary>
/// The built-in settings of a build: server addresses, the default palette and skin, advertising identifiers
/// and the switches that remote settings may only narrow. Stored as the resource "settings".
/// </summary>
public sealed partial class ApplicationSettings
{
    public const string GENERATED_WARNING = "// GENERATED FILE: DO NOT CHANGE IT BY HAND, EVERY CHANGE WILL BE LOST";

    // Stored fields, in the order the document lists them; the serializer fills them.
#pragma warning disable CS0649
    [SerializeField] private string platform = "";
    [SerializeField] private string versionLabel = "";
    [SerializeField] private string contentUpdateURL = "";
    [SerializeField] private string crossPromoURL = "";
    [SerializeField] private string externalSettingsURL = "";
    [SerializeField] private string palette = "";
    [SerializeField] private string skin = "";
    [SerializeField] private bool voiceEnabled;
    [SerializeField] private bool galleryEnabled;
    [SerializeField] private bool admobEnabled;
    [SerializeField] private string admobAppId = "";
    [SerializeField] private string admobBannerId = "";
    [SerializeField] private string admobInterstitialId = "";
    [SerializeField] private bool dailyVideoEnabled;
    [SerializeField] private string admobDailyRewardedVideoId = "";
    [SerializeField] private bool zanSDKEnabled;
    [SerializeField] private bool zanAnalyticsEnabled;
    [SerializeField] private bool crossPromoFullscreensEnabled;
    [SerializeField] private string crossPromoCreativeConfigUrl = "";
    [SerializeField] private string privacyPolicyLink = "";
    [SerializeField] private string termsOfUseLink = "";
    [SerializeField] private string instagramAccountName = "";
    [SerializeField] private string instagramLink = "";
    [SerializeField] private bool rateUsEnabled = true;
#pragma warning restore CS0649

    public string Platform => platform ?? "";
    public string VersionLabel => versionLabel ?? "";
    public string ContentUpdateURL => contentUpdateURL ?? "";
    public string CrossPromoURL => crossPromoURL ?? "";
    public string ExternalSettingsURL => externalSettingsURL ?? "";
    /// <summary>Name of the default palette document in the resource folder "Palettes".</summary>
    public string PalettePath => palette ?? "";
    /// <summary>Name of the colour scheme document in the resource folder "Skins".</summary>
    public string SkinPath => skin ?? "";
    public bool VoiceEnabled => voiceEnabled;
    public bool GalleryEnabled => galleryEnabled;
    public bool AdmobEnabled => admobEnabled;
    public string AdmobAppId => admobAppId ?? "";
    public string AdmobBannerId => admobBannerId ?? "";
    public string AdmobInterstitialId => admobInterstitialId ?? "";
    public bool DailyVideoEnabled => dailyVideoEnabled;
    public string AdmobDailyRewardedVideoId => admobDailyRewardedVideoId ?? "";
    public bool ZanSDKEnabled => zanSDKEnabled;
    public bool ZanAnalyticsEnabled => zanAnalyticsEnabled;
    public bool CrossPromoFullscreensEnabled => crossPromoFullscreensEnabled;
    public string CrossPromoCreativeConfigURL => crossPromoCreativeConfigUrl ?? "";
    public string PrivacyPolicyLink => privacyPolicyLink ?? "";
    public string TermsOfUseLink => termsOfUseLink ?? "";
    public string InstagramAccountName => instagramAccountName ?? "";
    public string InstagramLink => instagramLink ?? "";
    public bool RateUsEnabled => rateUsEnabled;
    public bool HasInstagram => !string.IsNullOrEmpty(instagramLink) && !string.IsNullOrEmpty(instagramAccountName);

    // Removes a run from two slashes to the end of its line, wherever it stands (also inside strings):
    // values with "//" must stay on a line that has no line break after it.
    [GeneratedRegex(@"//(.*?)\r?\n")]
    private static partial Regex CommentPattern();

    /// <summary>Reads a settings document; throws <see cref="JsonFormatException"/> when it is not one.</summary>
    public static ApplicationSettings FromJSON(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonObjectSerializer.FromJson<ApplicationSettings>(CommentPattern().Replace(json, ""));
    }

    /// <summary>The document form: a warning comment line, then the record on one line.</summary>
    public static string ToJSON(ApplicationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return GENERATED_WARNING + "\n" + JsonObjectSerializer.ToJson(settings, prettyPrint: false);
    }
}
