/*
 * Keeps one text line per EventAds call, in call order with the arguments separated by spaces, so
 * that ad tests can compare them; the other events are accepted and dropped.
 */
using Huebook.Device;

namespace Huebook.Tests.Ads;

/// <summary>Records what the statistics are told.</summary>
internal sealed class RecordedStatistics : IStatisticApi
{
    public List<string> Ads { get; } = new();

    public void Init(string publisherName) { }
    public void EventStart(string source) { }
    public void EventNativeAds(string action, int pos, string title, string imgFileName, string targetPkg) { }
    public void EventAds(string action, string network, string adsType, string imgFileName, string targetPkg) =>
        Ads.Add($"{action} {network} {adsType} {imgFileName} {targetPkg}");
    public void EventLevelEnd(string picId, long timeSec, int position) { }
}
