using System.Globalization;

namespace Huebook.Device;

/// <summary>One notification waiting for its time. Times are local wall-clock times.</summary>
public sealed class LocalNotification
{
    public const string TIME_FORMAT = "yyyy-MM-dd'T'HH:mm:ss";

    /// <summary>A notification scheduled with the id of a waiting one replaces it.</summary>
    public int id;
    public string channel = "";
    public string title = "";
    public string text = "";
    public string fireTime = "";
    public string largeIcon = "";
    public string smallIcon = "";
    public string intentData = "";

    /// <summary>When it is shown; the minimum date when the stored text is unreadable (shown at once).</summary>
    public DateTime FireTime
    {
        get => DateTime.TryParseExact(fireTime, TIME_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : DateTime.MinValue;
        set => fireTime = value.ToString(TIME_FORMAT, CultureInfo.InvariantCulture);
    }

    public override string ToString() => $"notification {id} \"{title}\" at {fireTime}";
}
