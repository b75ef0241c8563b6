using Huebook.App;
using Huebook.Device;
using Huebook.Engine;

namespace Huebook.Ads;

/// <summary>
/// The single entry point for banners, interstitials and rewarded videos. Whatever happens (ads off, nothing
/// loaded, the ad fails) the caller's completion runs, so a scene change or a reward never waits on an ad.
/// </summary>
public sealed class AdsManager : AbstractMonoSingleton<AdsManager>
{
    // When the last full-screen ad was started; the first interstitial is never held back.
    private static DateTime adDisplayed = DateTime.MinValue;
    private static TimeSpan noAdsInterval;

    // The controllers of each placement, in source order. No ad source is created in this build, so every
    // placement is empty and each request takes the "nothing ready" path.
    private static readonly Dictionary<AdPlacement, List<IAdsController>> controllers = new();

    private bool isBannerVisible;
    private AdLifecycleToggleEvent bannerVisibilityChanged = EventHelper.Empty<AdLifecycleToggleEvent>();

    static AdsManager()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            adDisplayed = DateTime.MinValue;
            noAdsInterval = TimeSpan.Zero;
            controllers.Clear();
        };
    }

    /// <summary>The remote settings enable the ad network or the custom ads component.</summary>
    public static bool AdsEnabled => ExternalSettingsProvider.AdmobEnabled || ExternalSettingsProvider.ZanSDKEnabled;

    /// <summary>The banner is meant to be shown.</summary>
    public static bool IsBannerVisible => Instance?.isBannerVisible ?? false;

    /// <summary>Raised with true or false whenever the banner is shown or hidden.</summary>
    public static event AdLifecycleToggleEvent BannerVisibilityChanged
    {
        add
        {
            if (Instance is { } manager) EventHelper.Subscribe(ref manager.bannerVisibilityChanged, value);
        }
        remove
        {
            if (Instance is { } manager) EventHelper.Unsubscribe(ref manager.bannerVisibilityChanged, value);
        }
    }

    /// <summary>The pacing interval between full-screen ads, as set by the last <see cref="Init"/>.</summary>
    public static TimeSpan NoAdsInterval => noAdsInterval;

    /// <summary>When the last full-screen ad was started (the minimum date-time before any).</summary>
    public static DateTime AdDisplayed => adDisplayed;

    /// <summary>Run on every run of the start routine: takes the pacing from the mediation and asks for ads.</summary>
    public void Init()
    {
        DebugLog.LogFormat("AdsController.Init; AdsEnabled={0}; AE={1}; ZE={2}; CFE={3};",
            AdsEnabled, ExternalSettingsProvider.AdmobEnabled, ExternalSettingsProvider.ZanSDKEnabled,
            ExternalSettingsProvider.CrossPromoCreativesEnabled);
        noAdsInterval = TimeSpan.FromMinutes(ExternalSettingsProvider.AdsMediation.interval);
        foreach (var controller in GetControllers(AdPlacement.Interstitial)) controller.RequestNew();
        foreach (var controller in GetControllers(AdPlacement.Rewarded)) controller.RequestNew();
    }

    /// <summary>Shows an interstitial when one is ready and the pacing allows; <paramref name="onCompleted"/> runs in every case.</summary>
    public static void ShowInterstitial(Action? onCompleted)
    {
        DebugLog.Log("AdsController.ShowInterstitial");
        if (!AdsEnabled)
        {
            DebugLog.Log("AdsController.ShowInterstitial: AdsDisabled");
            onCompleted?.Invoke();
            return;
        }
        if (LocalClock.Now - adDisplayed > noAdsInterval)
        {
            DebugLog.Log("AdsController.ShowInterstitial: Fetching controller");
            var controller = ChooseController(AdPlacement.Interstitial);
            var update = UpdateControllers(AdPlacement.Interstitial);
            if (controller is not null)
            {
                HideBanner();
                adDisplayed = LocalClock.Now;
                controller.Show(AdPlacement.Interstitial, () =>
                {
                    onCompleted?.Invoke();
                    update();
                    ShowBanner();
                });
                return;
            }
            update();
        }
        else
        {
            DebugLog.Log("AdsController.ShowInterstitial: Skipping too frequent interstitial");
        }
        ShowBanner();
        onCompleted?.Invoke();
    }

    /// <summary>
    /// Shows a rewarded video when one is ready. The reward (<paramref name="onCompleted"/>) is granted when ads
    /// are off, when no video is ready and when the video fails; only a cancelled video runs <paramref name="onCancelled"/> instead.
    /// </summary>
    public static void ShowRewardedVideo(Action? onCompleted, Action? onCancelled)
    {
        DebugLog.Log("AdsController.ShowRewardedVideo");
        if (!AdsEnabled)
        {
            DebugLog.Log("AdsController.ShowRewardedVideo: AdsDisabled");
        }
        else if (ExternalSettingsProvider.DailyVideo)
        {
            DebugLog.Log("AdsController.ShowRewardedVideo: Fetching controller");
            var controller = ChooseController(AdPlacement.Rewarded);
            var update = UpdateControllers(AdPlacement.Rewarded);
            if (controller is not null)
            {
                HideBanner();
                controller.Show(AdPlacement.Rewarded,
                    () =>
                    {
                        update();
                        onCompleted?.Invoke();
                        ShowBanner();
                    },
                    () =>
                    {
                        update();
                        onCancelled?.Invoke();
                        ShowBanner();
                    },
                    () =>
                    {
                        update();
                        onCompleted?.Invoke();
                        ShowBanner();
                    });
                adDisplayed = LocalClock.Now;
                return;
            }
            update();
        }
        else
        {
            DebugLog.Log("AdsController.ShowRewardedVideo: ExternalDailyVideoDisabled");
        }
        onCompleted?.Invoke();
    }

    /// <summary>Shows the banner where the active scene allows one; hides it otherwise. Nothing without the ad network.</summary>
    public static void ShowBanner()
    {
        if (!ExternalSettingsProvider.AdmobEnabled) return;
        if (!AdsEnabled || !GameManager.ActiveSceneSupportsBanner)
        {
            HideBanner();
            return;
        }
        DebugLog.Log("\t\t\t SHOW BANNER");
        SetBannerVisible(true);
    }

    public static void HideBanner()
    {
        DebugLog.Log("\t\t\t HIDE BANNER");
        SetBannerVisible(false);
    }

    /// <summary>A handler that asks every controller of the placement without a loaded ad to load one.</summary>
    public static Action UpdateControllers(AdPlacement placement) => () =>
    {
        foreach (var controller in GetControllers(placement))
        {
            if (!controller.IsReady()) controller.RequestNew();
        }
    };

    // The controllers of the placement, in source order.
    private static IReadOnlyList<IAdsController> GetControllers(AdPlacement placement) =>
        controllers.TryGetValue(placement, out var list) ? list : Array.Empty<IAdsController>();

    // A controller of the placement that may be used and has an ad loaded, or none.
    private static IAdsController? ChooseController(AdPlacement placement)
    {
        foreach (var controller in GetControllers(placement))
        {
            if (controller.Available && controller.IsReady()) return controller;
        }
        return null;
    }

    private static void SetBannerVisible(bool visible)
    {
        var manager = Instance;
        if (manager is null) return;
        manager.isBannerVisible = visible;
        manager.bannerVisibilityChanged(visible);
    }
}
