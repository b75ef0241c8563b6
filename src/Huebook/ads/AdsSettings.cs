/*
 * Chooses the identifiers handed to the ad network. Each getter reads the current application
 * settings anew on every call and passes the value, with the matching test constant, through one
 * shared fallback, so a changed setting shows at the next call.
 */
using Huebook.App;

namespace Huebook.Ads;

/// <summary>The ad network identifiers of the built-in settings; an empty one falls back to the network's test identifier.</summary>
public static class AdsSettings
{
    public const string AdMobTestAppId = HouseAdNetwork.TEST_APP_ID;
    public const string AdMobTestBannerId = HouseAdNetwork.TEST_BANNER_ID;
    public const string AdMobTestInterstitialId = HouseAdNetwork.TEST_INTERSTITIAL_ID;
    public const string AdMobTestRewardedVideoId = HouseAdNetwork.TEST_REWARDED_ID;

    public static string GetAdMobAppId() => OrDefault(ApplicationSettingsProvider.Current.AdmobAppId, AdMobTestAppId);

    public static string GetAdMobBannerId() => OrDefault(ApplicationSettingsProvider.Current.AdmobBannerId, AdMobTestBannerId);

    public static string GetAdMobInterstitialId() => OrDefault(ApplicationSettingsProvider.Current.AdmobInterstitialId, AdMobTestInterstitialId);

    public static string GetAdMobRewardedVideoId() => OrDefault(ApplicationSettingsProvider.Current.AdmobDailyRewardedVideoId, AdMobTestRewardedVideoId);

    /// <summary>
    /// Only null and "" fall back; a value of blanks, such as " ", is returned as it stands.
    /// </summary>
    private static string OrDefault(string? value, string fallback) => string.IsNullOrEmpty(value) ? fallback : value;
}
