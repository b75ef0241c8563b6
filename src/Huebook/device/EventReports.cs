/*
 * Forwards usage reports along two paths that share no state. Named events go through
 * EventReporter, whose shorter overloads build a dictionary and end in the one that calls Sink.
 * Start, advertising and level reports go through CustomEventReporter, which passes them to api
 * only while Enabled is true. Both paths call their receiver synchronously, so an exception thrown
 * there reaches the code that reported.
 */
namespace Huebook.Device;

public static class EventReporterEvents
{
    public const string PICTURE_SELECT_EVENT = "PICTURE_SELECT";
    public const string GET_MORE_PRESSED_EVENT = "GET_MORE_PRESSED";
    public const string APP_DOWNLOAD_SELECT_EVENT = "APP_DOWNLOAD_SELECT";
}

/// <summary>Named user events. Statistics are off in this product: reports are accepted and go nowhere.</summary>
public static class EventReporter
{
    /// <summary>Where reports would go; nothing is attached in this product.</summary>
    public static Action<string, IReadOnlyDictionary<string, object>>? Sink { get; set; }

    public static void ReportEvent(string message) => ReportEvent(message, new Dictionary<string, object>());

    /// <summary>
    /// Overload choice follows the static type: a Dictionary&lt;string, object&gt; or a literal
    /// null binds to the dictionary overload below, while a string, a number or a dictionary held
    /// as object is wrapped under "parameter".
    /// </summary>
    public static void ReportEvent(string message, object parameter) =>
        ReportEvent(message, new Dictionary<string, object> { ["parameter"] = parameter });

    public static void ReportEvent(string message, IReadOnlyDictionary<string, object> parameters) => Sink?.Invoke(message, parameters);
}

/// <summary>The statistics back-end the reporter talks to.</summary>
public interface IStatisticApi
{
    void Init(string publisherName);
    void EventStart(string source);
    void EventNativeAds(string action, int pos, string title, string imgFileName, string targetPkg);
    void EventAds(string action, string network, string adsType, string imgFileName, string targetPkg);
    void EventLevelEnd(string picId, long timeSec, int position);
}

/// <summary>The back-end of this product: it does nothing.</summary>
public sealed class StatisticApiMock : IStatisticApi
{
    public void Init(string publisherName) { }
    public void EventStart(string source) { }
    public void EventNativeAds(string action, int pos, string title, string imgFileName, string targetPkg) { }
    public void EventAds(string action, string network, string adsType, string imgFileName, string targetPkg) { }
    public void EventLevelEnd(string picId, long timeSec, int position) { }
}

/// <summary>A cross-promotion offer as far as reports need it.</summary>
public interface IReportableOffer
{
    string Title { get; }
    string ImageFileName { get; }
    string TargetPackage { get; }
}

/// <summary>Start, advertising, cross-promotion and picture-completion reports; off in this product.</summary>
public static class CustomEventReporter
{
    public static IStatisticApi api = new StatisticApiMock();

    /// <summary>
    /// False until set, and reports made meanwhile are dropped, not queued. Init is dropped too, so
    /// set api and Enabled before calling it.
    /// </summary>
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

    public static void EventNativeAds(string action, int pos, IReportableOffer offer)
    {
        // Checked before offer is read, so a null offer passes while reporting is off but throws
        // once it is on.
        if (!Enabled) return;
        api.EventNativeAds(action, pos, offer.Title, offer.ImageFileName, offer.TargetPackage);
    }

    public static void EventLevelEnd(string picId, long timeSec, int position)
    {
        // The back-end is not told of Enabled, so a new report method needs this check as well.
        if (!Enabled) return;
        api.EventLevelEnd(picId, timeSec, position);
    }
}
