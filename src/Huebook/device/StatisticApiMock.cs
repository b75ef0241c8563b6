/*
 * Implements IStatisticApi with empty bodies, so callers can report levels and ads without a null
 * check, and no event is stored, sent or able to fail.
 */
namespace Huebook.Device;

/// <summary>The back-end of this product: it does nothing.</summary>
public sealed class StatisticApiMock : IStatisticApi
{
    public void Init(string publisherName) { }
    public void EventStart(string source) { }
    public void EventNativeAds(string action, int pos, string title, string imgFileName, string targetPkg) { }
    public void EventAds(string action, string network, string adsType, string imgFileName, string targetPkg) { }
    public void EventLevelEnd(string picId, long timeSec, int position) { }
}
