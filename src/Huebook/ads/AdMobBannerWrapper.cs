using System.Collections;
using Huebook.App;
using Huebook.Device;
using Huebook.Engine.Core;
using Huebook.Engine.Input;
using Huebook.Geometry;

namespace Huebook.Ads;

/// <summary>
/// The banner of the mobile ads network at the bottom of the screen. It remembers whether the banner should
/// be hidden, so a view made later (after an orientation change) keeps that state.
/// </summary>
public sealed class AdMobBannerWrapper : AbstractMonoSingleton<AdMobBannerWrapper>, IBannerController
{
    public const float REFRESH_DELAY = 1f;

    private static readonly WaitForSeconds refreshWait = new(REFRESH_DELAY);
    private static AdMobBannerWrapper? awake;

    private BannerView? bannerView;
    private bool hidden;
    private bool attached;
    private AdsMainThread.HandOver handOver;

    static AdMobBannerWrapper()
    {
        EngineLifecycle.RuntimeReset += () => awake = null;
    }

    public static bool Available =>
        ExternalSettingsProvider.AdmobEnabled && !string.IsNullOrEmpty(AdsSettings.GetAdMobBannerId()) && AdsManager.AdsEnabled;

    /// <summary>The view of the network, or null before a request and after the wrapper was torn down.</summary>
    public BannerView? View => bannerView;

    public bool Hidden => hidden;

    /// <summary>Replaces the banner view of the wrapper, if there is one, by a new one a second from now.</summary>
    public static void Refresh()
    {
        var wrapper = awake;
        if (wrapper is null || wrapper.IsDestroyed) return;
        wrapper.StartRoutine(wrapper.RefreshRoutine());
    }

    protected override void Awake()
    {
        awake = this;
        handOver = AdsMainThread.Create();
    }

    protected override void Start()
    {
        RequestBanner();
        if (ScreenOrientation.Instance is { } orientation)
        {
            orientation.OnOrientationChange += OnOrientationChange;
            attached = true;
        }
    }

    public void RequestBanner()
    {
        DebugLog.Log("AdMobBannerWrapper: RequestBanner");
        if (!Available) return;
        DestroyView();
        var view = new BannerView(AdsSettings.GetAdMobBannerId(), AdSize.SmartBanner, AdPosition.Bottom);
        bannerView = view;
        view.Loaded += (_, _) => handOver.Post(() => DebugLog.Log("AdMobBannerWrapper: HandleAdLoaded event received"));
        view.FailedToLoad += (_, e) => handOver.Post(() =>
            DebugLog.LogFormat("AdMobBannerWrapper: HandleFailedToReceiveAd event received with message: {0}", e.Message));
        view.Opening += (_, _) => handOver.Post(() => DebugLog.Log("AdMobBannerWrapper: HandleAdOpened event received"));
        view.Closed += (_, _) => handOver.Post(() => DebugLog.Log("AdMobBannerWrapper: HandleAdClosed event received"));
        view.LeftApplication += (_, _) => handOver.Post(() => DebugLog.Log("AdMobBannerWrapper: HandleAdLeftApplication event received"));
        view.LoadAd(AdRequest.Empty);
        if (hidden) view.Hide();
        else view.Show();
    }

    public void ShowBanner()
    {
        hidden = false;
        bannerView?.Show();
    }

    public void HideBanner()
    {
        hidden = true;
        bannerView?.Hide();
    }

    /// <summary>Stops listening and routines and destroys the view.</summary>
    public void Destroy()
    {
        if (attached && !ScreenOrientation.Destroyed && ScreenOrientation.Instance is { } orientation)
        {
            orientation.OnOrientationChange -= OnOrientationChange;
        }
        attached = false;
        StopAllRoutines();
        DestroyView();
    }

    protected override void OnDestroy()
    {
        Destroy();
        if (ReferenceEquals(awake, this)) awake = null;
        base.OnDestroy();
    }

    private void OnOrientationChange(DeviceOrientation orientation)
    {
        DebugLog.Log("AdMobBannerWrapper: Orientation change requested");
        StartRoutine(RefreshRoutine());
    }

    private IEnumerator RefreshRoutine()
    {
        DestroyView();
        yield return refreshWait;
        RequestBanner();
    }

    private void DestroyView()
    {
        if (bannerView is null) return;
        bannerView.Hide();
        bannerView.Destroy();
        bannerView = null;
    }
}
