using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Geometry;

namespace Huebook.Ads;

/// <summary>
/// The mobile ads network as the desktop has it: an in-process network that serves our own house creatives
/// from the built-in resources and never goes to the network. It behaves like the phone SDK as far as the
/// controllers can tell: loads take a while and may find no fill, ad objects are single-use, full-screen ads
/// are shown over everything with a close button, rewarded ads count down before they grant the reward, and
/// every callback arrives on the network's own thread.
/// </summary>
public static class HouseAdNetwork
{
    // The network's published test identifiers; the settings fall back to them.
    public const string TEST_APP_ID = "house-test-app";
    public const string TEST_BANNER_ID = "house-test-banner";
    public const string TEST_INTERSTITIAL_ID = "house-test-interstitial";
    public const string TEST_REWARDED_ID = "house-test-rewarded";

    public const string BANNER_CREATIVE = "Ads/HouseBanner";
    public const string INTERSTITIAL_CREATIVE = "Ads/HouseInterstitial";
    public const string REWARDED_CREATIVE = "Ads/HouseRewarded";

    public const string NO_FILL_MESSAGE = "No fill.";
    public const string INVALID_ID_MESSAGE = "Invalid ad unit id.";
    public const string NO_CREATIVE_MESSAGE = "No creative available.";
    public const string NOT_READY_MESSAGE = "The ad is not ready to be shown.";
    public const string SHOW_FAILED_MESSAGE = "The ad could not be shown.";

    public static readonly TimeSpan DefaultLoadDelay = TimeSpan.FromMilliseconds(300);
    public const float DEFAULT_REWARD_SECONDS = 5f;

    private static volatile bool initialized;

    static HouseAdNetwork()
    {
        EngineLifecycle.RuntimeReset += ResetBehaviour;
    }

    /// <summary>How long a load takes on the network's thread (real time).</summary>
    public static TimeSpan LoadDelay { get; set; } = DefaultLoadDelay;

    /// <summary>False: every load ends with <see cref="NO_FILL_MESSAGE"/>, as with no ad inventory.</summary>
    public static bool Fill { get; set; } = true;

    /// <summary>True: showing a loaded rewarded ad fails, as when the player cannot start.</summary>
    public static bool ShowFails { get; set; }

    /// <summary>Seconds a rewarded ad runs before it grants its reward (engine clock).</summary>
    public static float RewardSeconds { get; set; } = DEFAULT_REWARD_SECONDS;

    public static bool IsInitialized => initialized;

    /// <summary>Starts the network; <paramref name="onInitialized"/> is called on the network's thread.</summary>
    public static void Initialize(string appId, Action<bool>? onInitialized)
    {
        HouseAdScreen.Prepare();
        bool valid = !string.IsNullOrWhiteSpace(appId);
        HouseAdThread.RunAfter(LoadDelay, () =>
        {
            initialized = valid;
            onInitialized?.Invoke(valid);
        });
    }

    private static void ResetBehaviour()
    {
        initialized = false;
        LoadDelay = DefaultLoadDelay;
        Fill = true;
        ShowFails = false;
        RewardSeconds = DEFAULT_REWARD_SECONDS;
    }

    /// <summary>The creative's bytes, or the reason there is none. Runs on the network's thread.</summary>
    internal static byte[]? Serve(string adUnitId, string creative, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            error = INVALID_ID_MESSAGE;
            return null;
        }
        if (!Fill)
        {
            error = NO_FILL_MESSAGE;
            return null;
        }
        byte[]? bytes = Resources.LoadBytes(creative, ".png", ".jpg", ".jpeg");
        if (bytes is null || bytes.Length == 0) error = NO_CREATIVE_MESSAGE;
        return bytes;
    }

    /// <summary>The smart banner height in density-independent pixels for a screen this many of them high.</summary>
    public static int SmartBannerHeightDP(float screenHeightDP) => screenHeightDP <= 400 ? 32 : screenHeightDP <= 720 ? 50 : 90;

    public static float SmartBannerHeightPx => ScreenUtility.DPToPx(SmartBannerHeightDP(ScreenUtility.PxToDP(Screen.Height)));
}
