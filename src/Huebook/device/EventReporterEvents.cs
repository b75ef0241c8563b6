/*
 * Fixed event names, usable as the message of EventReporter.ReportEvent, which passes it unchanged
 * to Sink.
 */
namespace Huebook.Device;

public static class EventReporterEvents
{
    public const string PICTURE_SELECT_EVENT = "PICTURE_SELECT";
    public const string GET_MORE_PRESSED_EVENT = "GET_MORE_PRESSED";
    public const string APP_DOWNLOAD_SELECT_EVENT = "APP_DOWNLOAD_SELECT";
}
