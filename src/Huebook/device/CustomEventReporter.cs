/*
 * Forwards each report to the replaceable api object, but only while Enabled is true, which it is
 * not by default. Reports made while it is false are dropped rather than queued, so Init has to be
 * called after enabling to reach the api.
 */
namespace Huebook.Device;

/// <summary>Start, advertising, cross-promotion and picture-completion reports; off in this product.</summary>
public static class CustomEventReporter
{
    public static IStatisticApi api = new StatisticApiMock();

    public static bool Enabled { get; set; }

    public static void Init(string publisherName = "")
    {
        if (!Enabled) return;
        api.Init(publisherName);
    }

    public static void EventStart(string source = "")
    {
        if (!Enabled) return;
        api.EventStart(source);
    }

    public static void EventAds(string action, string network, string adsType, string imgFileName, string targetPkg)
    {
        if (!Enabled) return;
        api.EventAds(action, network, adsType, imgFileName, targetPkg);
    }

    /// <summary>
    /// The offer is read only past the Enabled check, so a null offer goes unnoticed while
    /// reporting is off.
    /// </summary>
    public static void EventNativeAds(string action, int pos, IReportableOffer offer)
    {
        if (!Enabled) return;
        api.EventNativeAds(action, pos, offer.Title, offer.ImageFileName, offer.TargetPackage);
    }

    public static void EventLevelEnd(string picId, long timeSec, int position)
    {
        if (!Enabled) return;
        api.EventLevelEnd(picId, timeSec, position);
    }
}
