using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;

namespace Huebook.Ads;

/// <summary>
/// The single entry point for banners, interstitials and rewarded videos. Whatever happens (ads off, nothing
/// loaded, the ad fails) the caller's completion runs, so a scene change or a reward never waits on an ad.
/// </summary>
public sealed class AdsManager : AbstractMonoSingleton<AdsManager>
{
    // When the last full-screen ad was started, in engine seconds since start (the engine clock, so that
    // pacing is immune to calendar changes); the first interstitial is never held back.
    private static double adDisplayed = double.NegativeInfinity;
    private static TimeSpan noAdsInterval;

    // Controller kinds made in this process: a second Init makes none again.
    private static readonly HashSet<Type> initializedControllers = new();
    private static AdMobFullscreenController? fullscreenController;
    private static bool sdkInitialized;

    private static readonly AdsMediation mediation = new();

    private bool isBannerVisible;
    private AdLifecycleToggleEvent bannerVisibilityChanged = EventHelper.Empty<AdLifecycleToggleEvent>();

    static AdsManager()
    {
        EngineLifecycle.RuntimeReset += () =>
        {
            adDisplayed = double.NegativeInfinity;
            noAdsInterval = TimeSpan.Zero;
            initializedControllers.Clear();
            fullscreenController = null;
            sdkInitialized = false;
        };
    }

    /// <summary>The mediation that picks a source per placement.</summary>
    public static AdsMediation Mediation => mediation;

    /// <summary>The controller kinds created so far in this process.</summary>
    public static IReadOnlyCollection<Type> InitializedControllers => initializedControllers;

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

    /// <summary>When the last full-screen ad was started, in engine seconds since start; negative infinity before any.</summary>
    public static double AdDisplayed => adDisplayed;

    /// <summary>Time since the last full-screen ad was started on the engine clock.</summary>
    private static double SecondsSinceAd => GameTime.RealtimeSinceStartupAsDouble - adDisplayed;

    /// <summary>
    /// Run on every run of the start routine: takes the pacing from the mediation, makes the controllers whose
    /// switches are on (each kind once per process), binds them to their sources and asks them for ads.
    /// </summary>
    public void Init()
    {
        bool admob = ExternalSettingsProvider.AdmobEnabled;
        bool custom = ExternalSettingsProvider.ZanSDKEnabled;
        bool creatives = ExternalSettingsProvider.CrossPromoCreativesEnabled;
        DebugLog.LogFormat("AdsController.Init; AdsEnabled={0}; AE={1}; ZE={2}; CFE={3};", AdsEnabled, admob, custom, creatives);
        noAdsInterval = ExternalSettingsProvider.AdsMediation.NoAdsTimeSpan;

        InitController<CrossPromoFullscreenController>(creatives, () =>
        {
            var cross = new CrossPromoFullscreenController();
            mediation.AddSource(AdPlacement.Interstitial, cross);
            mediation.AddSource(AdPlacement.Rewarded, cross);
        });
        if (admob && !sdkInitialized)
        {
            sdkInitialized = true;
            HouseAdNetwork.Initialize(AdsSettings.GetAdMobAppId(), _ => { });
        }
        InitController<AdMobFullscreenController>(true, () =>
        {
            fullscreenController = new AdMobFullscreenController();
            if (admob) mediation.AddSource(AdPlacement.Interstitial, fullscreenController);
        });
        InitController<AdMobVideoController>(admob && ExternalSettingsProvider.DailyVideo, () =>
        {
            var video = new AdMobVideoController(AdsSettings.GetAdMobRewardedVideoId());
            mediation.AddSource(AdPlacement.Rewarded, video);
            // The interstitial then takes the network's rewarded sources over from the video.
            if (ExternalSettingsProvider.FullscreenAsVideo && fullscreenController is not null)
                mediation.AddSource(AdPlacement.Rewarded, fullscreenController);
        });
        InitController<CustomAdsControllerAndroid>(custom, () => mediation.AddSource(new CustomAdsControllerAndroid()));

        foreach (var controller in mediation.GetControllers(AdPlacement.Interstitial)) controller.RequestNew();
        foreach (var controller in mediation.GetControllers(AdPlacement.Rewarded)) controller.RequestNew();
    }

    /// <summary>
    /// Runs <paramref name="create"/> when the kind <typeparamref name="T"/> does not exist yet and
    /// <paramref name="condition"/> holds; a failing constructor is logged and leaves the kind to a later call.
    /// </summary>
    public static bool InitController<T>(bool condition, Action create) where T : IAdsController
    {
        var type = typeof(T);
        bool exists = initializedControllers.Contains(type);
        if (exists || !condition)
        {
            DebugLog.LogFormat("AdsManager.InitController<{0}> rejected: condition={1}; exists={2}", type.Name, condition, exists);
            return false;
        }
        try
        {
            create();
        }
        catch (Exception e)
        {
            DebugLog.LogError("AdsManager.InitController<" + type.Name + ">() EXCEPTION:" + e);
            return false;
        }
        initializedControllers.Add(type);
        DebugLog.Log("AdsManager.InitController<" + type.Name + ">()");
        return true;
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
        if (SecondsSinceAd > noAdsInterval.TotalSeconds)
        {
            DebugLog.Log("AdsController.ShowInterstitial: Fetching controller");
            var controller = mediation.RandomizeController(AdPlacement.Interstitial);
            var update = UpdateControllers(AdPlacement.Interstitial);
            if (controller is not null)
            {
                HideBanner();
                adDisplayed = GameTime.RealtimeSinceStartupAsDouble;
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
            var controller = mediation.RandomizeController(AdPlacement.Rewarded);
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
                adDisplayed = GameTime.RealtimeSinceStartupAsDouble;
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
        FindOrCreateAdMobWrapper()?.ShowBanner();
        SetBannerVisible(true);
    }

    public static void HideBanner()
    {
        DebugLog.Log("\t\t\t HIDE BANNER");
        FindOrCreateAdMobWrapper()?.HideBanner();
        SetBannerVisible(false);
    }

    /// <summary>A handler that asks every controller of the placement without a loaded ad to load one.</summary>
    public static Action UpdateControllers(AdPlacement placement) => () =>
    {
        foreach (var controller in mediation.GetControllers(placement))
        {
            if (!controller.IsReady()) controller.RequestNew();
        }
    };

    /// <summary>The banner wrapper: the existing one, or a new one on an object of its own that survives scene loads.</summary>
    public static AdMobBannerWrapper? FindOrCreateAdMobWrapper()
    {
        if (AdMobBannerWrapper.Destroyed) return null;
        var existing = FindObjectOfType<AdMobBannerWrapper>();
        if (existing is not null)
        {
            DebugLog.LogFormat("\t ADMOB WRAPPER FOUND: {0}", existing.SceneObject.Name);
            return existing;
        }
        var holder = new SceneObject("AdMob Wrapper");
        DontDestroyOnLoad(holder);
        var wrapper = holder.AddComponent<AdMobBannerWrapper>();
        DebugLog.LogFormat("\t ADMOB WRAPPER CREATED: {0}", holder.Name);
        return wrapper;
    }

    private static void SetBannerVisible(bool visible)
    {
        var manager = Instance;
        if (manager is null) return;
        manager.isBannerVisible = visible;
        manager.bannerVisibilityChanged(visible);
    }
}
