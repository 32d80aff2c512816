using System.Globalization;

namespace UI;

/// <summary>Unix-time helpers.</summary>
public static class TimeUtil
{
    /// <summary>The current Unix time in seconds.</summary>
    public static long Timestamp => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>Formats a Unix time (seconds) in local time; "yyyy-MM-dd HH:mm:ss" when no format is given.</summary>
    public static string FormatTime(long timestamp, string? format = null) =>
        DateTimeOffset.FromUnixTimeSeconds(timestamp).ToLocalTime().ToString(format ?? "yyyy-MM-dd HH:mm:ss", CultureInfo.CurrentCulture);
}
