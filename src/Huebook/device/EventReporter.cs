namespace Huebook.Device;

/// <summary>Named user events. Statistics are off in this product: reports are accepted and go nowhere.</summary>
public static class EventReporter
{
    /// <summary>Where reports would go; nothing is attached in this product.</summary>
    public static Action<string, IReadOnlyDictionary<string, object>>? Sink { get; set; }

    public static void ReportEvent(string message) => ReportEvent(message, new Dictionary<string, object>());

    public static void ReportEvent(string message, object parameter) =>
        ReportEvent(message, new Dictionary<string, object> { ["parameter"] = parameter });

    public static void ReportEvent(string message, IReadOnlyDictionary<string, object> parameters) => Sink?.Invoke(message, parameters);
}
