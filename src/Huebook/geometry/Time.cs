/*
 * Converts Unix time to and from UTC dates and words a duration in whole days or hours.
 */
namespace Huebook.Geometry;

/// <summary>Unix time and short duration texts.</summary>
public static class Time
{
    private static readonly DateTime epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The cast drops the fraction, giving whole seconds.
    /// </summary>
    public static long UnixTimeNow => (long)(DateTime.UtcNow - epoch).TotalSeconds;

    public static DateTime ParseUnixTimeMillis(long millis) => epoch.AddMilliseconds(millis);

    /// <summary>
    /// Relies on AddMilliseconds throwing when the result is outside the DateTime range; date is
    /// then default and the result false.
    /// </summary>
    public static bool TryParseUnixTimeMillis(long millis, out DateTime date)
    {
        try
        {
            date = ParseUnixTimeMillis(millis);
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            date = default;
            return false;
        }
    }

    /// <summary>"n day(s)" for a day or more, else "n hour(s)", rounding up.</summary>
    public static string TimeSpanToString(TimeSpan span)
    {
        string format;
        int n;
        if (span.TotalDays >= 1)
        {
            // Rounding up means 25 hours gives "2 days", while 30 minutes, in the other branch,
            // gives "1 hour".
            n = (int)System.Math.Ceiling(span.TotalDays);
            format = "{0} day{1}";
        }
        else
        {
            n = (int)System.Math.Ceiling(span.TotalHours);
            format = "{0} hour{1}";
        }
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, n, n > 1 ? "s" : "");
    }
}
