/*
 * Declares the set-up and event calls of a statistics back-end; none has a default body or returns
 * a result callers could check.
 */
namespace Huebook.Device;

/// <summary>The statistics back-end the reporter talks to.</summary>
public interface IStatisticApi
{
    void Init(string publisherName);
    void EventStart(string source);
    void EventNativeAds(string action, int pos, string title, string imgFileName, string targetPkg);
    void EventAds(string action, string network, string adsType, string imgFileName, string targetPkg);
    void EventLevelEnd(string picId, long timeSec, int position);
}
